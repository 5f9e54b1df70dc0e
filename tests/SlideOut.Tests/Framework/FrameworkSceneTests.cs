/*
 * Runs the framework inside a headless host through one life: log clean-up at start, installation,
 * a frame of callbacks, configuration and logging, then quit. The steps share static services and
 * one temporary root folder, so their order matters: services are reset before the host exists,
 * and callbacks are queued after the installer has built its objects.
 */
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Framework;
using SlideOut.Framework.Startup;
using SlideOut.Framework.Tests;
using SlideOut.Scene;

namespace SlideOut.Tests.Framework;

public class FrameworkSceneTests
{
    [Fact]
    public void The_scene_starts_the_framework_pumps_it_every_frame_and_cleans_logs_at_quit()
    {
        using var root = new FrameworkTestRoot();
        string oldLog = Path.Combine(root.Persistent, "log", "log_20000101.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(oldLog)!);
        File.WriteAllText(oldLog, "old");
        // The file must look old, since the current log has to survive the same clean-up.
        File.SetLastWriteTime(oldLog, DateTime.Now.AddDays(-2));
        // The logger's first use at a start deletes it.
        LoggerHelper.Reopen();
        Assert.False(File.Exists(oldLog));

        File.WriteAllText(Path.Combine(root.Content, "AppConfig.txt"), "isDebug false\n");
        // Drops timers, listeners and countdowns held in static state, so that the frame below
        // runs what this test queues.
        TimerManager2.Reset();
        EventDispatcher.Dispose();
        TimeCtrl.DisposeClass();
        using var host = new HeadlessHost();
        var sceneRoot = new GameObject("Root");
        FrameworkInstaller.Build(sceneRoot);
        Assert.NotNull(sceneRoot.GetComponentInChildren<InitConfig>());
        Assert.Equal(typeof(LoggerAdapter), InjectorFactory.Instance.BindCache[typeof(ILoggerHelper)]);

        var order = new List<string>();
        TimerManager2.CallNextFrame(() => order.Add("timer"));
        EventDispatcher.AddEventListener("evt", _ => order.Add("event"));
        EventDispatcher.DispatchEventMainThread("evt");
        TimeCtrl.Instance.SetCountDown(0, _ => order.Add("countdown"));
        // Lets a little real time pass, so the zero countdown is already due when the single frame
        // runs.
        Thread.Sleep(3);
        host.Step(1);
        Assert.Equal(new[] { "timer", "event", "countdown" }, order);

        Assert.True(File.Exists(Path.Combine(root.Persistent, "config", "AppConfig.txt")));
        Assert.Equal((LogLevel)62, LoggerHelper.CurrentLogLevels);
        var lines = root.LogLines();
        Assert.Equal("start.....", lines[0]);
        // The log can hold more than one start; the InitConfig line is looked for after the
        // latest.
        int lastStart = Array.LastIndexOf(lines, "start.....");
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2},\d{3} \[DEBUG\]: testload  InitConfig start tm:", lines[lastStart + 1]);

        // The start already deleted this file, so it is put back to show that quitting cleans up
        // too.
        File.WriteAllText(oldLog, "old again");
        File.SetLastWriteTime(oldLog, DateTime.Now.AddDays(-2));
        host.World.Quit();
        host.Step(1);
        Assert.False(File.Exists(oldLog));
        Assert.True(File.Exists(root.LogFile));
    }
}
