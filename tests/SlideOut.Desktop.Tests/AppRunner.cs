using System.Diagnostics;
using System.Text;

namespace SlideOut.Desktop.Tests;

/// <summary>Starts the built game as its own process, the way a player does, and collects what it printed.</summary>
public static class AppRunner
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>The key=value lines of --stats.</summary>
        public Dictionary<string, string> Stats()
        {
            var d = new Dictionary<string, string>();
            foreach (var line in Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                int eq = line.IndexOf('=');
                if (eq > 0) d[line[..eq]] = line[(eq + 1)..];
            }
            return d;
        }
    }

    /// <summary>
    /// The app as it ships: the published native executable, compiled ahead of time, of the same configuration as
    /// this test build (./test.sh and ./run.sh publish it after the build).
    /// </summary>
    public static string AppExecutable
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            var config = dir.FullName.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SlideOut.sln"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException("Cannot find the repository root (SlideOut.sln) above " + AppContext.BaseDirectory);
            var exe = Path.Combine(dir.FullName, "src", "SlideOut.App", "bin", config, "net10.0", "publish", OperatingSystem.IsWindows() ? "SlideOut.App.exe" : "SlideOut.App");
            if (!File.Exists(exe)) throw new InvalidOperationException($"The app is not published: {exe} is missing (run ./test.sh).");
            return exe;
        }
    }

    /// <summary>
    /// Fails with a clear reason when there is no display: the test's own <see cref="VirtualDisplay"/>, or for a
    /// window opened inside the test process, the process's (./test.sh runs the tests inside a virtual X server).
    /// </summary>
    public static void RequireDisplay() =>
        Assert.False(VirtualDisplay.Current == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window tests need a display: run them through ./test.sh, which starts a virtual X server.");

    /// <summary>Starts the app; <paramref name="whileRunning"/> gets the process while it runs.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, Action<Process>? whileRunning = null, int timeoutMs = 60_000, string? workingDirectory = null) =>
        Run(args, env, whileRunning == null ? null : (p, _) => whileRunning(p), timeoutMs, workingDirectory);

    /// <summary>
    /// Starts the app; <paramref name="whileRunning"/> gets the process and what it has printed on the terminal so
    /// far, so a test can wait on what the game says rather than on a count of frames.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env, Action<Process, Func<string>>? whileRunning, int timeoutMs = 60_000, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(AppExecutable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var display = VirtualDisplay.Current;
        if (display != null) psi.Environment["DISPLAY"] = display.Name;
        else if (env == null || !env.ContainsKey("DISPLAY")) throw NoDisplayTaken();
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            whileRunning?.Invoke(p, () => { lock (stderr) return stderr.ToString(); });
        }
        catch
        {
            if (!p.HasExited) p.Kill(true);
            throw;
        }
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException($"The app did not finish within {timeoutMs} ms. Output so far:\n{stdout}\n{stderr}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Ends the app as a player's system would, with TERM; it quits cleanly and prints its statistics.</summary>
    public static void Stop(Process p)
    {
        if (!p.HasExited) Tool("kill", "-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The key=value lines the app keeps in its <c>--stats-file</c>; empty while it has written none.</summary>
    public static Dictionary<string, string> ReadStats(string file)
    {
        var d = new Dictionary<string, string>();
        string[] lines;
        try { lines = File.ReadAllLines(file); }
        catch (IOException) { return d; }
        foreach (var line in lines)
        {
            int eq = line.IndexOf('=');
            if (eq > 0) d[line[..eq]] = line[(eq + 1)..];
        }
        return d;
    }

    /// <summary>Polls the app's <c>--stats-file</c> until <paramref name="until"/> holds; fails with <paramref name="failure"/> and the last figures.</summary>
    public static Dictionary<string, string> WaitForStats(string file, Func<Dictionary<string, string>, bool> until, string failure, int timeoutMs = 30_000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        var stats = ReadStats(file);
        while (!until(stats))
        {
            Assert.True(DateTime.UtcNow < deadline, failure + ": " + string.Join(' ', stats.Select(kv => kv.Key + "=" + kv.Value)));
            Thread.Sleep(50);
            stats = ReadStats(file);
        }
        return stats;
    }

    /// <summary>
    /// A window test on the test process's display would share it with the tests running beside it (and take
    /// their clicks), so the app and xdotool only start on a display the test has taken.
    /// </summary>
    private static InvalidOperationException NoDisplayTaken() => new(
        "This test has no display of its own: give its class IClassFixture<VirtualDisplay> and call display.Use() in its constructor (or set DISPLAY in the app's environment).");

    /// <summary>
    /// Does <paramref name="act"/> (a click, a key) until the app's <c>--stats-file</c> shows <paramref name="done"/>.
    /// It acts again only while the figures still show <paramref name="before"/> a few seconds on, i.e. the press was
    /// lost (a press and release that fall between two slow frames never reach the game); once they show anything
    /// else, it only waits.
    /// </summary>
    public static Dictionary<string, string> ActUntil(string file, Action act, Func<Dictionary<string, string>, bool> done,
        Func<Dictionary<string, string>, bool> before, string failure, int timeoutMs = 30_000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        for (int attempt = 1; ; attempt++)
        {
            act();
            var again = DateTime.UtcNow.AddSeconds(3);
            while (true)
            {
                var stats = ReadStats(file);
                if (done(stats)) return stats;
                Assert.True(DateTime.UtcNow < deadline, failure + ": " + string.Join(' ', stats.Select(kv => kv.Key + "=" + kv.Value)));
                if (attempt < 5 && DateTime.UtcNow > again && before(stats)) break;
                Thread.Sleep(50);
            }
        }
    }

    /// <summary>Runs a command-line tool (xdotool) and returns its output; fails the test when it fails.</summary>
    public static string Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var display = VirtualDisplay.Current;
        if (display != null) psi.Environment["DISPLAY"] = display.Name;
        else if (tool == "xdotool") throw NoDisplayTaken();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"Cannot start {tool}.");
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(true); throw new TimeoutException($"{tool} {string.Join(' ', args)} hung."); }
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        return output;
    }
}
