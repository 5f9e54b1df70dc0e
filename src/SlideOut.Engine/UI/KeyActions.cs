namespace SlideOut.Engine.UI;

/// <summary>The actions the engine itself gives keys; a game adds its own names.</summary>
public static class KeyActions
{
    /// <summary>Closes the popup on top, or goes back one screen.</summary>
    public const string Back = "back";

    /// <summary>Presses the main control of the popup on top.</summary>
    public const string Confirm = "confirm";
}
