using System.Runtime.InteropServices;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// The check that a display answers is made before the window opens. A bare X server (Xvfb with its defaults) starts
/// over whenever its last client leaves, and a window that connects meanwhile waits for that or is refused; so the
/// check's connection is held until the window has its own. What shows a start-over from outside: the server forgets
/// every atom its clients interned.
/// </summary>
public partial class DisplayProbeTests
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    private static nuint Atom(string display, string name, bool onlyIfExists)
    {
        var d = XOpenDisplay(display);
        Assert.NotEqual(0, d);
        try { return XInternAtom(d, name, onlyIfExists); }
        finally { XCloseDisplay(d); }
    }

    [Fact]
    public void A_held_check_keeps_a_bare_display_from_starting_over_when_other_clients_come_and_go()
    {
        using var bare = new VirtualDisplay(reset: true);
        // The fixture itself: an atom interned by a client that then leaves is forgotten once the server starts over.
        Assert.NotEqual(0u, Atom(bare.Name, "SLIDEOUT_PROBE_A", onlyIfExists: false));
        Assert.True(WaitUntil(() => Atom(bare.Name, "SLIDEOUT_PROBE_A", onlyIfExists: true) == 0), "a bare server kept an atom of a client that left");

        using (var held = DisplayProbe.Hold(bare.Name))
        {
            Assert.NotNull(held);
            Assert.NotEqual(0u, Atom(bare.Name, "SLIDEOUT_PROBE_B", onlyIfExists: false));
            // A client that comes and goes while the check is held (the window's connection, later) leaves the server as it was.
            Assert.NotEqual(0u, Atom(bare.Name, "SLIDEOUT_PROBE_B", onlyIfExists: true));
        }
    }

    [Fact]
    public void A_check_of_a_display_nobody_serves_holds_nothing()
    {
        Assert.Null(DisplayProbe.Hold(":4712"));
    }

    // A start-over happens in the server's own time after the last client left.
    private static bool WaitUntil(Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }
}
