namespace SlideOut.Engine;

/// <summary>
/// What the input devices reported for one frame. Screen coordinates are pixels with the origin at the
/// lower-left corner of the window and y upwards.
/// </summary>
public sealed class InputState
{
    public Vector2 pointerPosition;

    /// <summary>Buttons 0 (primary), 1 (secondary), 2 (middle): held now.</summary>
    public readonly bool[] buttonHeld = new bool[3];

    public readonly bool[] buttonDown = new bool[3];
    public readonly bool[] buttonUp = new bool[3];
    public int touchCount;
    public Vector2 scrollDelta;
    public readonly bool[] keyHeld = new bool[(int)KeyCode.Count];
    public readonly bool[] keyDown = new bool[(int)KeyCode.Count];
    public readonly bool[] keyUp = new bool[(int)KeyCode.Count];

    /// <summary>Keys held long enough for the system's key repeat to press them again this frame.</summary>
    public readonly bool[] keyRepeat = new bool[(int)KeyCode.Count];

    /// <summary>Clears the edge flags (down/up) before a new frame is sampled; held state stays.</summary>
    public void ClearEdges()
    {
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(keyRepeat);
        scrollDelta = Vector2.Zero;
    }

    public void Clear()
    {
        ClearEdges();
        Array.Clear(buttonHeld);
        Array.Clear(keyHeld);
        touchCount = 0;
    }
}
