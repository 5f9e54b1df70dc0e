/*
 * Checks the path of a log line from LoggerHelper through the level mask and the debug filter to
 * its outputs: the OnLog callback, the on-screen lists, the engine console and the day's file
 * written by LogWriter. Lines for the file are queued, so a test has to flush or release the
 * writer before it reads the file. Mask, filter, counter and lists are static, which is why tests
 * set what they need and compare the counter with a value read beforehand.
 */
using System.Text.RegularExpressions;
using SlideOut.Engine;
using SlideOut.Framework;

namespace SlideOut.Framework.Tests;

public class LoggerHelperTests
{
    /// <summary>
    /// Anchored at the line's start only; a pattern that must match the whole line adds its own $.
    /// </summary>
    private const string Stamp = @"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2},\d{3}";

    [Fact]
    public void File_starts_with_start_line_then_timestamped_tagged_lines()
    {
        using var root = new FrameworkTestRoot();
        // The counter runs on across tests, so the expected number is taken relative to it.
        ulong before = LoggerHelper.index;
        LoggerHelper.Debug("ready");
        LoggerHelper.Info("info");
        LoggerHelper.Warning("warn");
        LoggerHelper.Error("bad");
        LoggerHelper.Critical("worse");
        LoggerHelper.Except(new InvalidOperationException("outer", new Exception("inner")), "ctx");
        var lines = root.LogLines();
        Assert.Equal("start.....", lines[0]);
        Assert.Matches(Stamp + @" \[DEBUG\]: ready Index = " + (before + 1) + "$", lines[1]);
        Assert.Matches(Stamp + @" \[INFO\]: info$", lines[2]);
        Assert.Matches(Stamp + @" \[WARNING\]: warn$", lines[3]);
        // An error without stack ends in a line feed: the file shows an empty line after it.
        Assert.Matches(Stamp + @" \[ERROR\]: bad$", lines[4]);
        Assert.Equal("", lines[5]);
        Assert.Matches(Stamp + @" \[CRITICAL\]: worse$", lines[6]);
        Assert.Equal("", lines[7]);
        Assert.Matches(Stamp + @" \[EXCEPT\]: ctx$", lines[8]);
        // The exception's own message follows on a line after the context text, without a time
        // stamp.
        Assert.Equal("outer", lines[9]);
    }

    [Fact]
    public void Two_writers_of_one_day_file_keep_every_line_of_both()
    {
        using var root = new FrameworkTestRoot();
        // A second copy of the game (or a tool) with the same folder opens the same day's files.
        var first = new LogWriter(root.Persistent);
        // Both writers stay open on the same two files, and their lines are interleaved to make
        // them meet.
        var second = new LogWriter(root.Persistent);
        try
        {
            for (int i = 0; i < 500; i++)
            {
                first.Write("first " + i, LogLevel.DEBUG, false);
                second.Write("second " + i, LogLevel.DEBUG, false);
                first.WriteLog1("run first " + i);
                second.WriteLog1("run second " + i);
            }
        }
        finally
        {
            // Released before the files are read, so that each writer has written out its queue.
            first.Release();
            second.Release();
        }
        string day = DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
        var log = File.ReadAllLines(Path.Combine(root.Persistent, "log", string.Format(LogWriter.m_logFileName, day)));
        var runlog = File.ReadAllLines(Path.Combine(root.Persistent, "runlog", string.Format(LogWriter.m_runlogFileName, day)));
        for (int i = 0; i < 500; i++)
        {
            // Contains compares whole lines here, so a line torn or run together with one of the
            // other writer's would not be found.
            Assert.Contains("first " + i, log);
            Assert.Contains("second " + i, log);
            Assert.Contains("run first " + i, runlog);
            Assert.Contains("run second " + i, runlog);
        }
    }

    [Fact]
    public void Mask_and_filter_decide_what_passes_and_what_counts()
    {
        using var root = new FrameworkTestRoot();
        var seen = new List<(string line, LogLevel level)>();
        LoggerHelper.OnLog = (l, lv) => seen.Add((l, lv));
        // 62 is 63 without the DEBUG bit: the two debug lines must neither reach OnLog nor raise
        // the counter, while the higher levels pass.
        LoggerHelper.CurrentLogLevels = (LogLevel)62;
        ulong before = LoggerHelper.index;
        LoggerHelper.Debug("hidden");
        LoggerHelper.Debug("f", "hidden too", false);
        Assert.Equal(before, LoggerHelper.index);
        LoggerHelper.Info("i");
        LoggerHelper.Warning("w");
        LoggerHelper.Error("e");
        Assert.Equal(new[] { LogLevel.INFO, LogLevel.WARNING, LogLevel.ERROR }, seen.Select(s => s.level));

        seen.Clear();
        LoggerHelper.CurrentLogLevels = (LogLevel)63;
        // With a filter set, a debug line passes only if its filter name matches. "plain" has none
        // and "ui" differs, so just the "net" line is seen.
        LoggerHelper.DebugFilterStr = "net";
        LoggerHelper.Debug("plain");
        LoggerHelper.Debug("ui", "other word", false);
        LoggerHelper.Debug("net", "same word", false);
        // The "net" line passed without raising the counter, so passing the filter and being
        // counted are separate matters.
        Assert.Equal(before, LoggerHelper.index);
        Assert.Single(seen);
        Assert.EndsWith(" [DEBUG]: same word", seen[0].line);
        LoggerHelper.DebugFilterStr = "";

        LoggerHelper.Debug("counted", true);
        Assert.Equal(before + 1, LoggerHelper.index);
        // With true, the line is prefixed with the calling class and method, and it is counted;
        // renaming this test therefore changes the expected text.
        Assert.EndsWith("[DEBUG]: LoggerHelperTests.Mask_and_filter_decide_what_passes_and_what_counts(): counted Index = " + (before + 1), seen[^1].line);
        // Critical2 puts its line out at DEBUG level despite its name, so a mask without DEBUG
        // would drop it.
        LoggerHelper.Critical2("to debug");
        Assert.Equal(LogLevel.DEBUG, seen[^1].level);
    }

    [Fact]
    public void On_screen_lists_keep_2000_lines_colour_errors_and_skip_warnings()
    {
        using var root = new FrameworkTestRoot();
        // The lists are static and may hold lines from other tests, which would upset the counts
        // below.
        LoggerHelper.localShowLog.Clear();
        LoggerHelper.localShowLog_error.Clear();
        LoggerHelper.localShowLog_normal.Clear();
        LoggerHelper.ShowLogLocal = true;
        LoggerHelper.CurrentLogLevels = LogLevel.INFO | LogLevel.WARNING | LogLevel.ERROR;
        LoggerHelper.Info("first");
        LoggerHelper.Warning("never shown");
        LoggerHelper.Error("red");
        Assert.Equal(2, LoggerHelper.localShowLog.Count);
        Assert.StartsWith("[ff0000]", LoggerHelper.localShowLog_error[0]);
        // The line feed that ends an error line stands inside the colour marks, before the closing
        // [-].
        Assert.EndsWith(" [ERROR]: red\n[-]", LoggerHelper.localShowLog_error[0]);
        // The common list held 2 lines, and 1999 more make 2001, one over the limit. The oldest,
        // "first", is dropped and the red line moves to index 0. The normal list gets "first" and
        // these 1999, exactly 2000, so it loses nothing.
        for (int i = 0; i < 1999; i++) LoggerHelper.Info("n" + i);
        Assert.Equal(2000, LoggerHelper.localShowLog.Count);
        Assert.EndsWith("[ERROR]: red\n[-]", LoggerHelper.localShowLog[0]);
        Assert.Equal(2000, LoggerHelper.localShowLog_normal.Count);
        LoggerHelper.ShowLogLocal = false;
    }

    [Fact]
    public void Every_line_is_echoed_to_the_engine_console_at_its_severity()
    {
        using var root = new FrameworkTestRoot();
        var got = new List<(string, LogType)>();
        EngineConsole.LogCallback cb = (m, s, t) => { lock (got) got.Add((m, t)); };
        EngineConsole.logMessageReceived += cb;
        try
        {
            LoggerHelper.Info("i");
            LoggerHelper.Warning("w");
            LoggerHelper.Error("e");
            // A report that comes from the engine goes to the file as SYS_ERROR but is not echoed,
            // so just three messages are collected; echoing it would send the engine's message
            // back to the engine.
            LoggerHelper.ProcessExceptionReport("engine", "trace", LogType.Error);
            LoggerHelper.Writer!.Flush();
        }
        finally
        {
            EngineConsole.logMessageReceived -= cb;
        }
        Assert.Equal(new[] { LogType.Log, LogType.Warning, LogType.Error }, got.Select(g => g.Item2));
        Assert.Contains(root.LogLines(), l => Regex.IsMatch(l, Stamp + @" \[SYS_ERROR\]: engine$"));
    }

    [Fact]
    public void DeleteLogs_removes_day_old_logs_cache_and_half_day_old_downloads()
    {
        using var root = new FrameworkTestRoot();
        // The cache and download folders as the game makes them: marked as its own.
        SlideOut.Engine.Storage.OwnedFolder.Create(Path.Combine(root.Root, "cache"));
        SlideOut.Engine.Storage.OwnedFolder.Create(Path.Combine(root.Persistent, "Download"));
        string oldLog = Path.Combine(root.Persistent, "log", "log_20000101.txt");
        string oldRun = Path.Combine(root.Persistent, "runlog", "runlog_20000101.txt");
        // Old enough to go, but without the .txt ending of a log, so it must stay.
        string oldNotTxt = Path.Combine(root.Persistent, "log", "keep.bin");
        string cache = Path.Combine(root.Root, "cache", "c.dat");
        string dlOld = Path.Combine(root.Persistent, "Download", "d1");
        string dlNew = Path.Combine(root.Persistent, "Download", "d2");
        foreach (var f in new[] { oldLog, oldRun, oldNotTxt, cache, dlOld, dlNew })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            File.WriteAllText(f, "x");
        }
        var now = DateTime.Now;
        // Set after all files are written, since writing renews the time. 1.01 days is 24 hours
        // and about 14 minutes, just past the one-day limit.
        foreach (var f in new[] { oldLog, oldRun, oldNotTxt, cache }) File.SetLastWriteTime(f, now.AddDays(-1.01));
        // 13 and 11 hours lie on either side of the 12-hour limit for downloads, so just the first
        // is deleted.
        File.SetLastWriteTime(dlOld, now.AddHours(-13));
        File.SetLastWriteTime(dlNew, now.AddHours(-11));

        LoggerHelper.DeleteLogs();

        Assert.False(File.Exists(oldLog));
        Assert.False(File.Exists(oldRun));
        Assert.True(File.Exists(oldNotTxt));
        Assert.False(File.Exists(cache));
        Assert.False(File.Exists(dlOld));
        Assert.True(File.Exists(dlNew));
        // The current day's log is in the cleaned folder too, but is not old and must survive.
        Assert.True(File.Exists(root.LogFile));
    }

    [Fact]
    public void Unwritable_log_folder_gives_one_engine_error_and_logging_goes_on()
    {
        using var root = new FrameworkTestRoot();
        // Closes the files first, so that the log folder can be removed and a file put in its
        // place.
        LoggerHelper.Release();
        Directory.Delete(Path.Combine(root.Persistent, "log"), true);
        // A file where the log folder should be: the folder cannot be created.
        File.WriteAllText(Path.Combine(root.Persistent, "log"), "in the way");
        var errors = new List<string>();
        EngineConsole.LogCallback cb = (m, s, t) => { if (t == LogType.Error) lock (errors) errors.Add(m); };
        EngineConsole.logMessageReceived += cb;
        try
        {
            // Called with the callback already attached, because the failure may be reported as
            // soon as the writer opens its files.
            LoggerHelper.Reopen();
            var seen = new List<string>();
            LoggerHelper.OnLog = (l, _) => seen.Add(l);
            LoggerHelper.Info("still running");
            LoggerHelper.Writer!.Flush();
            // OnLog receives the line although the log file cannot be written, so the outputs do
            // not depend on each other.
            Assert.Single(seen);
            var e = Assert.Single(errors);
            Assert.Contains(",data dir:" + root.Persistent + ",log path:" + root.Persistent + "/log/", e);
            Assert.Equal("success", LoggerHelper.Writer.error);
            // The runlog has a folder of its own and is opened in spite of the blocked log folder.
            Assert.True(File.Exists(Path.Combine(root.Persistent, "runlog", "runlog_" + DateTime.Now.ToString("yyyyMMdd") + ".txt")));
        }
        finally
        {
            EngineConsole.logMessageReceived -= cb;
            LoggerHelper.OnLog = null;
        }
    }

    [Fact]
    public void Masked_off_line_allocates_nothing()
    {
        using var root = new FrameworkTestRoot();
        LoggerHelper.CurrentLogLevels = (LogLevel)62;
        // A first call outside the measurement takes the one-time costs, such as compiling the
        // method and setting up static fields.
        LoggerHelper.Debug("warm");
        // Counts the current thread's allocations only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) LoggerHelper.Debug("masked off");
        // Exact equality over 1000 calls: a single string or array built before the mask is
        // checked would fail the test.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
