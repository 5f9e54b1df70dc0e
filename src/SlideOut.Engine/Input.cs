namespace SlideOut.Engine;

/// <summary>The pointer and keyboard as sampled at the start of the frame.</summary>
public static class Input
{
    private static InputState _state = new();

    /// <summary>Installs the state hosts fill each frame.</summary>
    public static void Use(InputState state) => _state = state;

    public static InputState State => _state;

    /// <summary>Pointer position in screen pixels, origin lower-left.</summary>
    public static Vector3 mousePosition => new(_state.pointerPosition, 0);

    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && _state.buttonDown[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && _state.buttonUp[button];

    public static bool GetMouseButton(int button) => (uint)button < 3 && _state.buttonHeld[button];

    /// <summary>Number of fingers (the held primary mouse button counts as one on the desktop).</summary>
    public static int touchCount => _state.touchCount;

    public static Vector2 mouseScrollDelta => _state.scrollDelta;

    public static bool GetKeyDown(KeyCode key) => _state.keyDown[(int)key];

    public static bool GetKeyUp(KeyCode key) => _state.keyUp[(int)key];

    public static bool GetKey(KeyCode key) => _state.keyHeld[(int)key];
}
