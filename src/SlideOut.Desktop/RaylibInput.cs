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
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
        };
        for (int i = 0; i <= 9; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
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
            _releaseNextFrame[k] = false;
        }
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
