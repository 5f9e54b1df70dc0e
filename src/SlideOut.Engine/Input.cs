namespace SlideOut.Engine;

/// <summary>The pointer and keyboard of the current world, as its host sampled them at the start of the frame.</summary>
public static class Input
{
    // Read while no world runs: nothing pressed. Never written (hosts fill their world's own state).
    private static readonly InputState Idle = new();

    /// <summary>Installs the state the host fills each frame as the current world's.</summary>
    public static void Use(InputState state) => World.Current.Input = state;

    public static InputState State => World.CurrentOrNull?.Input ?? Idle;

    /// <summary>Pointer position in screen pixels, origin lower-left.</summary>
    public static Vector3 mousePosition => new(State.pointerPosition, 0);

    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && State.buttonDown[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && State.buttonUp[button];

    public static bool GetMouseButton(int button) => (uint)button < 3 && State.buttonHeld[button];

    /// <summary>Number of fingers (the held primary mouse button counts as one on the desktop).</summary>
    public static int touchCount => State.touchCount;

    public static Vector2 mouseScrollDelta => State.scrollDelta;

    public static bool GetKeyDown(KeyCode key) => State.keyDown[(int)key];

    public static bool GetKeyUp(KeyCode key) => State.keyUp[(int)key];

    public static bool GetKey(KeyCode key) => State.keyHeld[(int)key];
}
