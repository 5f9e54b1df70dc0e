/*
 * Measures first and kills afterwards, with this same assembly run as the child process. A seed
 * folder is made once; each event then runs under strace unharmed, to learn which write numbers
 * belong to it and what state it leaves. After that the event is repeated on a fresh copy of the
 * seed for each of those numbers, and Check, Integrity and Disagreements judge what the kill left.
 * Findings are gathered over all runs and asserted at the end, so the first one does not hide the
 * rest. It needs strace on the path.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace SlideOut.Tests.Game;

/// <summary>
/// Kills the game at every write of a win, a daily collect and a settings change (strace's fault injection at the
/// Nth pwrite64 of the game's thread, for each N in turn) and starts it again on what the kill left: the stars, the
/// star total, the level reached and the hints must agree, and the event must be there whole or not at all.
/// </summary>
public class SaveKillTests
{
    private readonly ITestOutputHelper _out;

    public SaveKillTests(ITestOutputHelper output) => _out = output;

    private static readonly string Dll = typeof(SaveKillChild).Assembly.Location;

    /// <summary>
    /// The dotnet command line sets this variable for its children; when it is unset or empty, the
    /// dotnet on the path is used.
    /// </summary>
    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>
    /// Returns the exit code without judging it, because a killed child is an expected result here.
    /// </summary>
    private static (int code, string stdout) Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read in the background while stdout is read below; with one pipe left undrained, the
        // child could block on it and never end.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the child did not end");
        stderr.Wait();
        return (p.ExitCode, stdout);
    }

    /// <summary>
    /// Starts the game again on the folder and parses its key=value lines, so the state seen is the
    /// one after start-up has done its work. A value of "-" means the key is not stored.
    /// </summary>
    private static Dictionary<string, string> Check(string folder)
    {
        var (code, stdout) = Run(Dotnet, "exec", Dll, SaveKillChild.Mode, "check", folder);
        Assert.True(code == 0, $"the restart on '{folder}' failed ({code}): {stdout}");
        return stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
    }

    /// <summary>
    /// Removes the target first, so that nothing from an earlier kill reaches the next run.
    /// </summary>
    private static void Copy(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, true);
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    /// <summary>
    /// SQLite answers with the single row "ok" when the database is sound, otherwise with a
    /// description of the damage.
    /// </summary>
    private static string Integrity(string folder)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "prefs.db"), Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return (string)cmd.ExecuteScalar()!;
    }

    /// <summary>What disagrees in one restarted state; empty when all agrees.</summary>
    private static List<string> Disagreements(Dictionary<string, string> s, Dictionary<string, string> before, Dictionary<string, string> after, string[] eventKeys)
    {
        var found = new List<string>();
        int Int(string key) => s[key] == "-" ? 0 : int.Parse(s[key]);
        // The seed gives 15, five levels with three stars each; a win of level 6 with three stars
        // makes it 18.
        int stars = Enumerable.Range(1, SaveKillChild.Levels).Sum(i => Int($"Star_0_{i}"));
        if (Int("TotalStar_0") != stars) found.Add($"TotalStar_0={s["TotalStar_0"]} but the stars add up to {stars}");
        if (Int("game_total") != stars) found.Add($"the game shows {s["game_total"]} stars but the levels hold {stars}");
        // The seed stands at level 6, so winning that level has to move Mode_0 from 6 to 7.
        if (s["Star_0_6"] != "-" && Int("Mode_0") != 7) found.Add($"level 6 is won but Mode_0={s["Mode_0"]}");
        // A flag not written yet reads as 0, as the game reads it.
        static string V(Dictionary<string, string> d, string k) => d[k] == "-" ? "0" : d[k];
        // All keys of the event must match the same side. With the new Star_0_6 but the old
        // TotalStar_0, neither test holds and the event counts as half written.
        bool isBefore = eventKeys.All(k => V(s, k) == V(before, k));
        bool isAfter = eventKeys.All(k => V(s, k) == V(after, k));
        if (!isBefore && !isAfter)
            found.Add("half an event: " + string.Join(", ", eventKeys.Select(k => $"{k}={s[k]} (before {before[k]}, after {after[k]})")));
        return found;
    }

    [Fact]
    public void A_kill_at_any_write_of_an_event_leaves_it_whole_or_absent_and_totals_agree_with_stars()
    {
        var root = Path.Combine(Path.GetTempPath(), "slideout-kill-" + Guid.NewGuid().ToString("N")[..8]);
        var seed = Path.Combine(root, "seed");
        var work = Path.Combine(root, "work");
        try
        {
            Assert.Equal(0, Run(Dotnet, "exec", Dll, SaveKillChild.Mode, "make", seed).code);
            var before = Check(seed);
            // The keys each event changes. They have to be among those the check prints, or the
            // lookups below throw.
            var events = new (string name, string[] keys)[]
            {
                ("win", ["Star_0_6", "Move_0_6", "TotalStar_0", "Mode_0"]),
                ("daily", ["Hint", "GetReward", "FirstLoginApp"]),
                ("settings", ["Music"]),
            };
            int kills = 0, total = 0;
            var disagreements = new List<string>();
            foreach (var (name, keys) in events)
            {
                // A run without a kill: where the event's writes begin among the thread's writes, and the state after.
                Copy(seed, work);
                var trace = Path.Combine(root, name + ".trace");
                // Both calls are traced: write shows the marker on stdout, pwrite64 the writes
                // that are numbered for the kill. With -f, each line starts with a thread id.
                Assert.Equal(0, Run("strace", "-f", "-qq", "-o", trace, "-e", "trace=pwrite64,write", Dotnet, "exec", Dll, SaveKillChild.Mode, name, work).code);
                var after = Check(work);
                Assert.True(keys.Any(k => after[k] != before[k]), $"the {name} changed nothing");
                var lines = File.ReadAllLines(trace);
                // The first line's id is taken as the game's thread, and other threads' lines are
                // dropped, since N counts the writes of that thread.
                string main = lines[0].Split(' ', 2)[0];
                var mine = lines.Where(l => l.StartsWith(main + " ", StringComparison.Ordinal)).ToList();
                int marker = mine.FindIndex(l => l.Contains(SaveKillChild.Marker, StringComparison.Ordinal));
                Assert.True(marker >= 0, "no marker in the trace");
                // Writes before the marker belong to start-up. With 12 of them and 20 in all, the
                // event's range is 13 to 20 and gives eight runs.
                int first = mine.Take(marker).Count(l => l.Contains("pwrite64(", StringComparison.Ordinal)) + 1;
                // Counts to the end of the process, so the writes made while the store closes are
                // killed too.
                int last = mine.Count(l => l.Contains("pwrite64(", StringComparison.Ordinal));
                _out.WriteLine($"{name}: the game thread's writes {first}..{last}");
                Assert.True(last >= first, $"the {name} wrote nothing");
                for (int n = first; n <= last; n++)
                {
                    Copy(seed, work);
                    // Same command as the measured run, so the numbers found there apply; strace
                    // sends SIGKILL at the Nth pwrite64.
                    var (code, _) = Run("strace", "-f", "-qq", "-o", "/dev/null", "-e", "trace=pwrite64", "-e", $"inject=pwrite64:signal=SIGKILL:when={n}",
                        Dotnet, "exec", Dll, SaveKillChild.Mode, name, work);
                    total++;
                    // A run that made fewer writes than N ends normally; its state is still
                    // checked but it is no kill.
                    if (code != 0) kills++;
                    var state = Check(work);
                    Assert.Equal("ok", Integrity(work));
                    foreach (var d in Disagreements(state, before, after, keys)) disagreements.Add($"{name}, killed at write {n}: {d}");
                }
            }
            _out.WriteLine($"{total} runs, {kills} killed, {disagreements.Count} disagreements");
            foreach (var d in disagreements) _out.WriteLine(d);
            // Without this the test would pass with nothing proved if the injection never struck.
            Assert.True(kills > 0, "no run was killed");
            Assert.Empty(disagreements);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
