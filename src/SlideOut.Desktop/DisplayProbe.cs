using System.Runtime.InteropServices;

namespace SlideOut.Desktop;

/// <summary>
/// Checks that an X display can be opened before raylib tries: its window layer crashes the process when the
/// display named by DISPLAY cannot be reached, so the question is asked here first, through Xlib itself.
/// </summary>
internal static unsafe class DisplayProbe
{
    public static bool CanOpenDisplay()
    {
        using var held = Hold();
        return held != null;
    }

    /// <summary>
    /// Opens a connection to the display and keeps it until disposed; null when no display answers. Held while the
    /// window opens: an X server whose last client leaves starts over (a bare server, as under Xvfb, resets its
    /// state for the next client), and the window's own connection would wait for that.
    /// </summary>
    /// <param name="name">The display to open; null is the one DISPLAY names.</param>
    public static IDisposable? Hold(string? name = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Connection(0, 0, 0);
        if (string.IsNullOrEmpty(name ?? Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(lib);
            return null;
        }
        // A display that is busy accepting other clients can refuse one connection; ask a few times.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (attempt > 0) Thread.Sleep(250);
            nint display;
            if (name == null) display = ((delegate* unmanaged<byte*, nint>)open)(null);
            else
            {
                var native = Marshal.StringToCoTaskMemUTF8(name);
                try { display = ((delegate* unmanaged<byte*, nint>)open)((byte*)native); }
                finally { Marshal.FreeCoTaskMem(native); }
            }
            if (display != 0) return new Connection(lib, close, display);
        }
        NativeLibrary.Free(lib);
        return null;
    }

    private sealed class Connection(nint lib, nint close, nint display) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            if (_display == 0) return;
            ((delegate* unmanaged<nint, int>)close)(_display);
            _display = 0;
            NativeLibrary.Free(lib);
        }
    }
}
