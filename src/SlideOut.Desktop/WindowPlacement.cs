using System.Globalization;
using Raylib_cs;
using SlideOut.Engine.Storage;

namespace SlideOut.Desktop;

/// <summary>
/// The window's place on the desktop: size, position and maximized state remembered in a small file of the data
/// folder, and fullscreen (borderless, on the window's monitor) toggled by F11 or Alt+Enter.
/// </summary>
public sealed class WindowPlacement
{
    private readonly string? _file;
    private Geometry? _windowed;
    private Geometry? _seen, _written;
    private int _frames;

    /// <param name="file">Where the geometry is kept; null remembers nothing.</param>
    public WindowPlacement(string? file) => _file = file;

    /// <summary>The window's size, position and maximized flag, in window units.</summary>
    public readonly record struct Geometry(int X, int Y, int Width, int Height, bool Maximized);

    /// <summary>True while the window covers its monitor without a border.</summary>
    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The geometry kept in <paramref name="file"/>, or null when there is none or it cannot be read.</summary>
    public static Geometry? Read(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.LinkTarget != null || info.Length > 4096) return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var line in File.ReadAllLines(file))
            {
                int eq = line.IndexOf('=');
                if (eq > 0) values[line[..eq].Trim()] = line[(eq + 1)..].Trim();
            }
            int Int(string key) => values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException(key);
            var g = new Geometry(Int("x"), Int("y"), Int("width"), Int("height"), values.TryGetValue("maximized", out var m) && m == "true");
            return g.Width is >= DesktopHost.MinWidth and <= 16384 && g.Height is >= DesktopHost.MinHeight and <= 16384 ? g : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Writes <paramref name="g"/> to <paramref name="file"/>, replaced whole, so a kill leaves the old or the new one.</summary>
    public static void Write(string file, Geometry g)
    {
        var inv = CultureInfo.InvariantCulture;
        AtomicFile.Replace(file, $"x={g.X.ToString(inv)}\ny={g.Y.ToString(inv)}\nwidth={g.Width.ToString(inv)}\nheight={g.Height.ToString(inv)}\nmaximized={(g.Maximized ? "true" : "false")}\n");
    }

    /// <summary>Puts the open window where it was last time, when it would still be on one of the monitors.</summary>
    public void Restore(bool keepSize)
    {
        if (_file == null || Read(_file) is not { } g) return;
        _written = g;
        if (!keepSize) Raylib.SetWindowSize(g.Width, g.Height);
        if (OnAMonitor(g)) Raylib.SetWindowPosition(g.X, g.Y);
        if (g.Maximized) Raylib.MaximizeWindow();
    }

    /// <summary>
    /// Called once a frame: F11 and Alt+Enter toggle fullscreen, and a window moved or resized is remembered once
    /// it has kept its place for half a second, so a kill loses at most that half second.
    /// </summary>
    public void Update()
    {
        if (_file != null && ++_frames % 30 == 0 && !Fullscreen)
        {
            var now = Current();
            if (now == _seen && now != _written) Save();
            _seen = now;
        }
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            SlideOut.Engine.Screen.fullScreen = !Fullscreen;
        // The settings' switch and the keys both ask through the engine's flag.
        if (SlideOut.Engine.Screen.fullScreen != Fullscreen) ToggleFullscreen();
        SlideOut.Engine.Screen.SetFocused(Raylib.IsWindowFocused());
    }

    /// <summary>Switches between the window and borderless fullscreen on the window's monitor.</summary>
    public void ToggleFullscreen()
    {
        // The windowed geometry is what is remembered, never the monitor-sized one.
        if (!Fullscreen) _windowed = Current();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Remembers where the window is; called as the window closes.</summary>
    public void Save()
    {
        if (_file == null) return;
        var g = Fullscreen && _windowed is { } w ? w : Current();
        try
        {
            Write(_file, g);
            _written = g;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SlideOut.Engine.EngineConsole.LogWarning($"could not remember the window's place in {_file}: {ex.Message}");
        }
    }

    private static Geometry Current()
    {
        var pos = Raylib.GetWindowPosition();
        return new Geometry((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowMaximized());
    }

    private static bool OnAMonitor(Geometry g)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            // At least the title bar's corner must be on the monitor, or the window could not be grabbed.
            if (g.X + 40 >= p.X && g.X + 40 < p.X + w && g.Y >= p.Y && g.Y + 20 < p.Y + h) return true;
        }
        return false;
    }
}
