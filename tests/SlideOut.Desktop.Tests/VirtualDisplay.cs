using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// A virtual X server of one test's own. The displays have no window manager: on a shared one, a window that
/// opens over another takes the clicks aimed at it and keys go to whichever window has the focus, so each window
/// test gets its own display and the tests run side by side. Taken as a class fixture; the test's constructor
/// calls <see cref="Use"/>, and from then on <see cref="AppRunner"/> starts the app and xdotool on it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>
    /// How many displays (hence games) run at once: two thirds of the cores, at least 2. Each game draws in software
    /// (Mesa's llvmpipe) with threads of its own, and the other test projects run at the same time.
    /// SLIDEOUT_TEST_DISPLAYS sets another count.
    /// </summary>
    public static readonly int Count =
        int.TryParse(Environment.GetEnvironmentVariable("SLIDEOUT_TEST_DISPLAYS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : Math.Max(2, Environment.ProcessorCount * 2 / 3);

    private static readonly SemaphoreSlim Slots = new(Count, Count);
    private static readonly AsyncLocal<VirtualDisplay?> InUse = new();

    private readonly Process _server;
    private readonly StringBuilder _log = new();
    private bool _disposed;

    /// <summary>The display's name for DISPLAY, as ":12".</summary>
    public string Name { get; }

    /// <summary>The display the current test has taken, or null when it took none.</summary>
    public static VirtualDisplay? Current => InUse.Value;

    public VirtualDisplay() : this(reset: false)
    {
    }

    /// <param name="reset">True: the server starts over whenever its last client leaves, as a bare Xvfb does.</param>
    internal VirtualDisplay(bool reset)
    {
        Slots.Wait();
        try
        {
            // Xvfb picks a free display number itself and writes it on -displayfd once it takes connections.
            // It is started by a shell that stops it when its input closes, so a test process that dies does
            // not leave servers behind. -noreset: by default Xvfb resets when its last client leaves, and a
            // window opened during that reset is refused.
            var psi = new ProcessStartInfo("sh")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-c");
            // (A job started with & reads from /dev/null, so the watcher reads the shell's input through fd 3.)
            psi.ArgumentList.Add($"exec 3<&0; Xvfb -displayfd 1 -screen 0 1280x1024x24 {(reset ? "" : "-noreset ")}-nolisten tcp & x=$!; (read _ <&3; kill $x) >/dev/null & wait $x");
            _server = Process.Start(psi) ?? throw new InvalidOperationException("Cannot start Xvfb.");
            _server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
            _server.BeginErrorReadLine();
            var number = _server.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(number.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var display))
            {
                Stop();
                throw new InvalidOperationException("Xvfb did not start: " + Log());
            }
            Name = ":" + display.ToString(CultureInfo.InvariantCulture);
        }
        catch
        {
            Slots.Release();
            throw;
        }
    }

    /// <summary>Makes this the display of the running test (it flows to the threads the test starts).</summary>
    public void Use() => InUse.Value = this;

    /// <summary>What the server printed, for a failure's message.</summary>
    public string Log()
    {
        lock (_log) return _log.ToString();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop();
        Slots.Release();
    }

    private void Stop()
    {
        try { _server.StandardInput.Close(); } catch (IOException) { }
        if (!_server.WaitForExit(10_000)) _server.Kill(true);
        _server.Dispose();
    }
}
