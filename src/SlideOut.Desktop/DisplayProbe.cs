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
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return false;
            // A display that is busy accepting other clients can refuse one connection; ask a few times.
            for (int attempt = 0; attempt < 4; attempt++)
            {
                if (attempt > 0) Thread.Sleep(250);
                var display = ((delegate* unmanaged<byte*, nint>)open)(null);
                if (display == 0) continue;
                ((delegate* unmanaged<nint, int>)close)(display);
                return true;
            }
            return false;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
