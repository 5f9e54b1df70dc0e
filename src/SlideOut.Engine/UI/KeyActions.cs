namespace SlideOut.Engine.UI;

/// <summary>The actions the engine itself gives keys; a game adds its own names.</summary>
public static class KeyActions
{
    /// <summary>Closes the popup on top, or goes back one screen.</summary>
    public const string Back = "back";

    /// <summary>Presses the focused control, else the main control of the popup on top.</summary>
    public const string Confirm = "confirm";

    /// <summary>Presses the focused control (Space).</summary>
    public const string Press = "press";

    /// <summary>Moves the keyboard's focus to the nearest control that way.</summary>
    public const string FocusUp = "focus_up";

    public const string FocusDown = "focus_down";

    public const string FocusLeft = "focus_left";

    public const string FocusRight = "focus_right";

    /// <summary>Tab and Shift+Tab: the next control in reading order, or the one before.</summary>
    public const string FocusNext = "focus_next";

    public const string FocusPrevious = "focus_previous";

    /// <summary>Shows the keys of the screen on show.</summary>
    public const string Help = "help";

    /// <summary>Quits the game through its one way out.</summary>
    public const string Quit = "quit";

    /// <summary>True for the actions a held key repeats (moving the focus, or what a screen makes of it).</summary>
    public static bool Repeats(string action) => action is FocusUp or FocusDown or FocusLeft or FocusRight or FocusNext or FocusPrevious;

    /// <summary>The screen-space direction of a focus action (y up), or zero.</summary>
    public static Vector2 Direction(string action) => action switch
    {
        FocusUp => new Vector2(0, 1),
        FocusDown => new Vector2(0, -1),
        FocusLeft => new Vector2(-1, 0),
        FocusRight => new Vector2(1, 0),
        _ => Vector2.Zero,
    };
}
