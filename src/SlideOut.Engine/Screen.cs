namespace SlideOut.Engine;

/// <summary>The window's drawable size in pixels and its safe area (lower-left origin).</summary>
public static class Screen
{
    public static int width { get; internal set; } = 540;
    public static int height { get; internal set; } = 960;

    /// <summary>Pixels per inch (96 where the backend cannot tell).</summary>
    public static float dpi { get; internal set; } = 96f;

    /// <summary>Fullscreen as the game asks for it; the desktop host follows it each frame and sets it back when the player toggles it with a key.</summary>
    public static bool fullScreen { get; set; }

    /// <summary>True while the window has the keyboard focus (always, where there is no window).</summary>
    public static bool focused { get; private set; } = true;

    public static void SetFocused(bool value) => focused = value;

    private static Rect? _safeArea;

    /// <summary>The part of the screen free of notches and system bars; the whole screen on the desktop.</summary>
    public static Rect safeArea
    {
        get => _safeArea ?? new Rect(0, 0, width, height);
        internal set => _safeArea = value;
    }

    /// <summary>Hosts report the framebuffer size each frame.</summary>
    public static void SetSize(int w, int h, Rect? safe = null)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        _safeArea = safe;
    }
}
