using Raylib_cs;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;

namespace SlideOut.Desktop;

/// <summary>
/// The mouse (or the first touch) as the pointer and the keyboard, read from raylib once per frame. Raylib
/// reports window units from the top-left; the engine wants framebuffer pixels from the lower-left.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyCode key, KeyboardKey raylib)[] Keys = BuildKeyTable();
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private static readonly Dictionary<KeyboardKey, KeyCode> ByRaylibKey = Keys.ToDictionary(k => k.raylib, k => k.key);

    // A key tapped faster than one frame shows neither as pressed nor as released in raylib's key state; its
    // press still reaches raylib's queue, so it is reported down in this frame and up in the next.
    private readonly bool[] _releaseNextFrame = new bool[(int)KeyCode.Count];

    /// <summary>Framebuffer pixels per window unit, set by the host each frame.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Framebuffer height in pixels, set by the host each frame.</summary>
    public int Height { get; set; }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Slash, KeyboardKey.Slash),
        };
        for (int i = 0; i <= 9; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    private static readonly (KeyCode key, GamepadButton button)[] PadButtons =
    {
        (KeyCode.PadUp, GamepadButton.LeftFaceUp), (KeyCode.PadDown, GamepadButton.LeftFaceDown),
        (KeyCode.PadLeft, GamepadButton.LeftFaceLeft), (KeyCode.PadRight, GamepadButton.LeftFaceRight),
        (KeyCode.PadA, GamepadButton.RightFaceDown), (KeyCode.PadB, GamepadButton.RightFaceRight),
        (KeyCode.PadX, GamepadButton.RightFaceLeft), (KeyCode.PadY, GamepadButton.RightFaceUp),
        (KeyCode.PadStart, GamepadButton.MiddleRight), (KeyCode.PadSelect, GamepadButton.MiddleLeft),
        (KeyCode.PadLeftShoulder, GamepadButton.LeftTrigger1), (KeyCode.PadRightShoulder, GamepadButton.RightTrigger1),
    };

    // The left stick counts as the D-pad once it leans past half-way; it repeats as a held key does.
    private const float StickThreshold = 0.5f, RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    private readonly float[] _stickHeld = new float[4];

    /// <summary>
    /// The first gamepad's buttons as the pad's keys (the D-pad and the left stick move the focus, A presses, B goes
    /// back, Start pauses, the shoulders turn pages); raylib maps a pad through the community controller mappings
    /// GLFW carries, plus any the player adds with <see cref="LoadMappings"/>.
    /// </summary>
    private void SamplePad(InputState state)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        foreach (var (key, button) in PadButtons)
        {
            int k = (int)key;
            state.keyDown[k] |= Raylib.IsGamepadButtonPressed(0, button);
            state.keyUp[k] |= Raylib.IsGamepadButtonReleased(0, button);
            state.keyHeld[k] |= Raylib.IsGamepadButtonDown(0, button);
        }
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        Stick(state, 0, KeyCode.PadUp, y < -StickThreshold);
        Stick(state, 1, KeyCode.PadDown, y > StickThreshold);
        Stick(state, 2, KeyCode.PadLeft, x < -StickThreshold);
        Stick(state, 3, KeyCode.PadRight, x > StickThreshold);
    }

    private void Stick(InputState state, int i, KeyCode key, bool leaning)
    {
        int k = (int)key;
        if (!leaning)
        {
            if (_stickHeld[i] > 0) state.keyUp[k] = true;
            _stickHeld[i] = 0;
            return;
        }
        float before = _stickHeld[i];
        _stickHeld[i] += Math.Max(Raylib.GetFrameTime(), 1e-3f);
        state.keyHeld[k] = true;
        if (before == 0) state.keyDown[k] = true;
        else if (_stickHeld[i] >= RepeatDelay && (int)((_stickHeld[i] - RepeatDelay) / RepeatEvery) != (int)(Math.Max(0, before - RepeatDelay) / RepeatEvery)) state.keyRepeat[k] = true;
    }

    /// <summary>Adds the controller mappings in <paramref name="file"/> (SDL's gamecontrollerdb.txt form) when it exists.</summary>
    public static void LoadMappings(string? file)
    {
        if (file == null || !File.Exists(file)) return;
        try
        {
            var text = File.ReadAllText(file);
            if (text.Length > 0 && text.Length < 4 * 1024 * 1024) Raylib.SetGamepadMappings(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning($"The controller mappings in {file} could not be read: {ex.Message}");
        }
    }

    public void Sample(InputState state)
    {
        var m = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        state.pointerPosition = new Vector2(m.X * Scale, Height - m.Y * Scale);
        for (int b = 0; b < Buttons.Length; b++)
        {
            state.buttonDown[b] = Raylib.IsMouseButtonPressed(Buttons[b]);
            state.buttonUp[b] = Raylib.IsMouseButtonReleased(Buttons[b]);
            state.buttonHeld[b] = Raylib.IsMouseButtonDown(Buttons[b]);
        }
        int touches = Raylib.GetTouchPointCount();
        state.touchCount = Math.Max(touches, state.buttonHeld[0] || state.buttonUp[0] ? 1 : 0);
        state.scrollDelta = Raylib.GetMouseWheelMoveV();
        foreach (var (key, rk) in Keys)
        {
            int k = (int)key;
            state.keyDown[k] = Raylib.IsKeyPressed(rk);
            state.keyUp[k] = Raylib.IsKeyReleased(rk) || _releaseNextFrame[k];
            state.keyHeld[k] = Raylib.IsKeyDown(rk);
            state.keyRepeat[k] = Raylib.IsKeyPressedRepeat(rk);
            _releaseNextFrame[k] = false;
        }
        SamplePad(state);
        for (int queued = Raylib.GetKeyPressed(); queued != 0; queued = Raylib.GetKeyPressed())
        {
            if (!ByRaylibKey.TryGetValue((KeyboardKey)queued, out var key)) continue;
            int k = (int)key;
            if (state.keyDown[k] || state.keyHeld[k]) continue;
            state.keyDown[k] = true;
            _releaseNextFrame[k] = true;
        }
    }
}
