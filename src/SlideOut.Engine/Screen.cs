namespace SlideOut.Engine;

/// <summary>The window's drawable size in pixels and its safe area (lower-left origin), as the current scope's host reports them.</summary>
public static class Screen
{
    private sealed class State
    {
        public int width = 540, height = 960;
        public float dpi = 96f;
        public bool fullScreen, focused = true;
        public Rect? safeArea;
    }

    private static readonly ScopeLocal<State> Scoped = new(static () => new State());

    private static State S => Scoped.Value;

    public static int width
    {
        get => S.width;
        internal set => S.width = value;
    }

    public static int height
    {
        get => S.height;
        internal set => S.height = value;
    }

    /// <summary>Pixels per inch (96 where the backend cannot tell).</summary>
    public static float dpi
    {
        get => S.dpi;
        internal set => S.dpi = value;
    }

    /// <summary>Fullscreen as the game asks for it; the desktop host follows it each frame and sets it back when the player toggles it with a key.</summary>
    public static bool fullScreen
    {
        get => S.fullScreen;
        set => S.fullScreen = value;
    }

    /// <summary>True while the window has the keyboard focus (always, where there is no window).</summary>
    public static bool focused => S.focused;

    public static void SetFocused(bool value) => S.focused = value;

    /// <summary>The part of the screen free of notches and system bars; the whole screen on the desktop.</summary>
    public static Rect safeArea
    {
        get
        {
            var s = S;
            return s.safeArea ?? new Rect(0, 0, s.width, s.height);
        }
        internal set => S.safeArea = value;
    }

    /// <summary>Hosts report the framebuffer size each frame.</summary>
    public static void SetSize(int w, int h, Rect? safe = null)
    {
        var s = S;
        s.width = Math.Max(1, w);
        s.height = Math.Max(1, h);
        s.safeArea = safe;
    }
}
