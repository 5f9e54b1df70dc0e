namespace SlideOut.Engine.Hosting;

/// <summary>Input driven by a test: the pointer and keys change only when the script says so.</summary>
public sealed class ScriptedInput : IInputSource
{
    private Vector2 _position;
    private bool _held;
    private bool _pressNext;
    private bool _releaseNext;
    private readonly List<KeyCode> _keysDown = new();
    private readonly List<KeyCode> _keysUp = new();
    private readonly List<KeyCode> _keysRepeated = new();
    private Vector2 _scroll;

    public void Press(Vector2 screen)
    {
        _position = screen;
        _pressNext = true;
    }

    public void Move(Vector2 screen) => _position = screen;

    public void Release(Vector2 screen)
    {
        _position = screen;
        _releaseNext = true;
    }

    public void Release() => _releaseNext = true;

    public void KeyDown(KeyCode key) => _keysDown.Add(key);

    public void KeyUp(KeyCode key) => _keysUp.Add(key);

    /// <summary>The system's key repeat presses a held key again in the next frame.</summary>
    public void KeyRepeat(KeyCode key) => _keysRepeated.Add(key);

    /// <summary>Turns the mouse wheel by <paramref name="delta"/> notches (y up is away from the user) in the next frame.</summary>
    public void Scroll(Vector2 delta) => _scroll += delta;

    public void Sample(InputState state)
    {
        state.pointerPosition = _position;
        state.scrollDelta = _scroll;
        _scroll = Vector2.Zero;
        if (_pressNext)
        {
            state.buttonDown[0] = true;
            _held = true;
            _pressNext = false;
        }
        else if (_releaseNext)
        {
            state.buttonUp[0] = true;
            _held = false;
            _releaseNext = false;
        }
        state.buttonHeld[0] = _held;
        state.touchCount = _held || state.buttonUp[0] ? 1 : 0;
        foreach (var k in _keysDown)
        {
            state.keyDown[(int)k] = true;
            state.keyHeld[(int)k] = true;
        }
        foreach (var k in _keysUp)
        {
            state.keyUp[(int)k] = true;
            state.keyHeld[(int)k] = false;
        }
        foreach (var k in _keysRepeated) state.keyRepeat[(int)k] = true;
        _keysDown.Clear();
        _keysUp.Clear();
        _keysRepeated.Clear();
    }
}
