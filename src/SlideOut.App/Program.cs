using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using SlideOut.App;
using SlideOut.Desktop;
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Scene;

SceneOptions options;
try
{
    if (DesktopCommands.TryRun(args) is int done) return done;
    var parsed = CommandLine.Parse(args);
    if (parsed == null)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    options = parsed;
}
catch (OptionsException ex)
{
    Console.Error.WriteLine($"slideout: {ex.Message}");
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}

if (options.Verbose) EngineConsole.StandardErrorLevel = LogType.Log;

string dataRoot;
UserFolders folders;
try
{
    folders = options.DataDir != null ? UserFolders.OneFolder(Path.GetFullPath(options.DataDir)) : UserFolders.ForUser();
    dataRoot = folders.Data;
    // One copy per data folder: a second one stops here, before it opens a window or touches any file.
    DataFolderLock.Acquire(dataRoot);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
{
    Console.Error.WriteLine($"slideout: cannot use the data folder: {ex.Message}");
    return 1;
}

// The window opens at the size it had last time (unless --size says otherwise), so the scene is built for that size.
var windowFile = StateFileOrNull(folders, "window.ini");
var remembered = options.SizeGiven || windowFile == null ? null : WindowPlacement.Read(windowFile);
int openWidth = remembered?.Width ?? options.Width, openHeight = remembered?.Height ?? options.Height;

// The scene is built and its first frame's pictures painted while the window opens, unless the environment asks
// for the older order (the window first, then the scene on this thread), kept to compare the two.
const string SceneAfterWindowVariable = "SLIDEOUT_SCENE_AFTER_WINDOW";
bool sceneAfterWindow = Environment.GetEnvironmentVariable(SceneAfterWindowVariable) == "1";
// Pictures and sounds are made on other cores while the window opens: started by the thread that builds the scene,
// once this one is on its way to the window (what it does before, loading raylib among it, is slowed by busy
// cores), or here in the older order.
Task? prepared = sceneAfterWindow ? SlideOutScene.PrepareAsync() : null;
// The data folder and the machine's facts are settled first, on the thread that then builds the scene (the older
// order settles them on another thread while the window opens). A folder that cannot be used is reported as such.
void SetUp()
{
    try
    {
        PlatformFacts.FillFromMachine(dataRoot, Path.Combine(AppContext.BaseDirectory, "content"), options.Language);
        Prefs.Open(dataRoot);
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
    {
        throw new AggregateException(ex);
    }
}
var setUp = sceneAfterWindow ? Task.Run(SetUp) : null;
SceneContext? scene = null;
(IReadOnlyCollection<Texture2D> textures, IReadOnlyList<string> texts) shown = default;
IEnumerable<Texture2D> BuildScene()
{
    prepared ??= SlideOutScene.PrepareAsync();
    if (setUp != null) setUp.GetAwaiter().GetResult();
    else SetUp();
    scene = SlideOutScene.Build(options with { ResumeFile = StateFileOrNull(folders, "resume.txt") });
    if (options.StartScreen != null && scene.StartScreens.Check(options.StartScreen, options.StartMode) != null) return [];
    shown = FirstFramePictures.Paint(World.Current);
    return shown.textures;
}

DesktopHost host;
try
{
    DesktopHost.MayStartAgain = true;
    host = DesktopHost.OpenWhile(sceneAfterWindow ? null : BuildScene, openWidth, openHeight);
    host.Placement = new WindowPlacement(windowFile);
    host.Placement.Restore(keepSize: options.SizeGiven);
    // Controllers GLFW's own mappings do not know can be added in the config folder, in SDL's form.
    RaylibInput.LoadMappings(Path.Combine(folders.Config, "gamecontrollerdb.txt"));
    if (sceneAfterWindow)
    {
        prepared!.Wait();
        try { _ = BuildScene(); }
        catch
        {
            host.Dispose();
            throw;
        }
    }
}
catch (DisplayUnavailableException ex)
{
    Console.Error.WriteLine(ex.Message);
    if (setUp != null) WaitQuietly(setUp);
    Prefs.Close();
    return 1;
}
catch (AggregateException ae) when (ae.InnerException is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
{
    Console.Error.WriteLine($"slideout: cannot use the data folder: {ae.InnerException.Message}");
    Prefs.Close();
    return 1;
}

int exitCode = 0;
using (host)
{
    var built = scene ?? throw new InvalidOperationException("the scene was not built");
    if (options.StartScreen != null && built.StartScreens.Check(options.StartScreen, options.StartMode) is { } problem)
    {
        Console.Error.WriteLine($"slideout: {problem}");
        Console.Error.WriteLine("Run with --help to see the options.");
        Prefs.Close();
        DataFolderLock.Release();
        return 2;
    }
    FirstFramePictures.Prepare(shown, host.RaylibRenderer);

    int target = options.Frames > 0 ? options.Frames : options.Screenshot != null ? 60 : 0;
    var frames = new FrameStats();
    var drawing = new FrameDrawStats();
    // --stats-file is rewritten this often (frames): often enough for a script waiting on it, cheap to write.
    const int StatsFileEvery = 10;
    // The features' own frame figures: each times the frames during which its condition holds.
    var figures = built.Stats.Frames.Select(f => (figure: f, frames: new FrameStats())).ToArray();
    double startupMs = 0;
    int gcBaseline = -1, idleFrom = 0;

    while (!host.ShouldClose)
    {
        if (options.Screenshot != null && host.Frames == target - 1) host.RequestScreenshot(options.Screenshot);
        host.Frame();
        frames.Add(host.LastFrameCpuMs);
        drawing.Add(host);
        foreach (var (figure, figureFrames) in figures)
            if (figure.Counting()) figureFrames.Add(host.LastFrameCpuMs);
        if (options.StatsFile != null && host.Frames % StatsFileEvery == 0) WriteStatsFile(options.StatsFile, host.Frames, built.Stats);
        // Start-up ends when the first picture is on screen: a first frame held back (its pictures still being
        // painted) does not count.
        if (startupMs == 0 && host.FramesDrawn > 0) startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (host.Frames == 1)
        {
            // Start-up is over: give back the scratch memory of drawing and synthesis in one compacting pass.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            gcBaseline = GC.CollectionCount(0);
            idleFrom = host.Frames;
        }
        if (target > 0 && host.Frames >= target) break;
    }

    if (options.StatsFile != null) WriteStatsFile(options.StatsFile, host.Frames, built.Stats);

    if (host.ScreenshotError != null)
    {
        Console.Error.WriteLine($"slideout: {host.ScreenshotError}");
        exitCode = 1;
    }

    if (options.Stats)
    {
        var (mean, p99, measured) = frames.Summary(30);
        var inv = CultureInfo.InvariantCulture;
        using var proc = Process.GetCurrentProcess();
        proc.Refresh();
        Console.WriteLine("startup_ms=" + startupMs.ToString("0", inv));
        Console.WriteLine("frames=" + host.Frames.ToString(inv));
        Console.WriteLine("frame_cpu_ms_mean=" + mean.ToString("0.000", inv));
        Console.WriteLine("frame_cpu_ms_p99=" + p99.ToString("0.000", inv));
        Console.WriteLine("frames_measured=" + measured.ToString(inv));
        foreach (var line in drawing.Lines()) Console.WriteLine(line);
        foreach (var (figure, figureFrames) in figures)
        {
            var name = figure.Name;
            if (figure.Report == FrameReport.MaxAndFirst)
            {
                Console.WriteLine(name + "_frame_cpu_ms_max=" + figureFrames.Max.ToString("0.000", inv));
                Console.WriteLine(name + "_frames=" + figureFrames.Count.ToString(inv));
                Console.WriteLine(name + "_frame_cpu_ms=" + string.Join(',', figureFrames.First(60).Select(ms => ms.ToString("0.0", inv))));
                continue;
            }
            var (figureMean, figureP99, figureMeasured) = figureFrames.Summary(0);
            Console.WriteLine(name + "_frame_cpu_ms_mean=" + figureMean.ToString("0.000", inv));
            Console.WriteLine(name + "_frame_cpu_ms_p99=" + figureP99.ToString("0.000", inv));
            Console.WriteLine(name + "_frames=" + figureMeasured.ToString(inv));
        }
        Console.WriteLine("rss_mb=" + (proc.WorkingSet64 / (1024.0 * 1024.0)).ToString("0.0", inv));
        Console.WriteLine("heap_mb=" + (GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0)).ToString("0.0", inv));
        if (ResidentMemory.Read() is var (anon, file, shmem))
        {
            Console.WriteLine("rss_anon_mb=" + (anon / (1024.0 * 1024.0)).ToString("0.0", inv));
            Console.WriteLine("rss_file_mb=" + (file / (1024.0 * 1024.0)).ToString("0.0", inv));
            Console.WriteLine("rss_shmem_mb=" + (shmem / (1024.0 * 1024.0)).ToString("0.0", inv));
        }
        Console.WriteLine("memory_trims=" + host.Trim.Trims.ToString(inv));
        Console.WriteLine("memory_trim_ms_max=" + host.Trim.LongestMs.ToString("0.0", inv));
        Console.WriteLine("memory_trim_gc_ms_max=" + host.Trim.LongestCollectMs.ToString("0.0", inv));
        Console.WriteLine("memory_trim_c_heap_ms_max=" + host.Trim.LongestNativeMs.ToString("0.0", inv));
        Console.WriteLine("texture_mb=" + (host.RaylibRenderer.TextureBytes / (1024.0 * 1024.0)).ToString("0.0", inv));
        Console.WriteLine("gc0=" + GC.CollectionCount(0).ToString(inv));
        Console.WriteLine("gc0_idle=" + (gcBaseline < 0 ? "n/a" : (GC.CollectionCount(0) - gcBaseline).ToString(inv)));
        Console.WriteLine("gc0_idle_frames=" + (gcBaseline < 0 ? 0 : host.Frames - idleFrom).ToString(inv));
        Console.WriteLine("window=" + Screen.width.ToString(inv) + "x" + Screen.height.ToString(inv));
        Console.WriteLine("audio=" + (host.Audio.IsReady ? "device" : "silent"));
        Console.WriteLine("audio_voices=" + (host.Audio is RaylibAudioDevice device ? device.Voices : 0).ToString(inv));
        Console.WriteLine("fonts=" + string.Join(',', host.RaylibRenderer.FontsInUse.Select(f => f.Name)));
        var missing = host.RaylibRenderer.MissingGlyphs;
        Console.WriteLine("missing_glyphs=" + missing.Count.ToString(inv) + (missing.Count > 0 ? " " + string.Join(',', missing.Select(c => "U+" + c.ToString("X4", inv))) : ""));
        foreach (var line in built.Stats.Lines()) Console.WriteLine(line);
    }
}
Prefs.Close();
DataFolderLock.Release();
return exitCode;

// The scene's lines as they are now, replaced whole so a reader never sees half a file.
static void WriteStatsFile(string file, long frames, StatsReport stats)
{
    try
    {
        var tmp = file + ".tmp";
        File.WriteAllLines(tmp, stats.Lines().Prepend("frames=" + frames.ToString(CultureInfo.InvariantCulture)));
        File.Move(tmp, file, overwrite: true);
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        EngineConsole.LogWarning($"--stats-file: cannot write {file}: {ex.Message}");
    }
}

static void WaitQuietly(Task t)
{
    try { t.Wait(); }
    catch (AggregateException) { }
}

// The window's place is a comfort: a state folder that cannot be made only means it is not remembered.
static string? StateFileOrNull(UserFolders folders, string name)
{
    try { return folders.StateFile(name); }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        EngineConsole.LogWarning($"cannot use the state folder {folders.State}: {ex.Message}");
        return null;
    }
}
