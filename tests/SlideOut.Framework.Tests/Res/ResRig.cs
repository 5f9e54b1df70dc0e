/*
 * Gives a resource test its own starting state and takes it down again. The constructor resets the
 * singletons, creates the folders and the headless host, and hooks the log; a test then builds
 * bundle families with Build, moves time on with Step, and reads what happened from Events and
 * Log. Dispose resets the singletons once more, so that nothing carries over to the next test.
 */
using SlideOut.Bundler;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Engine.Hosting;
using SlideOut.Framework;
using SlideOut.Framework.Res;
using SlideOut.Framework.Tests;

namespace SlideOut.Framework.Tests.Res;

/// <summary>
/// A fresh resource world per test: temp folders (persistent, content), a headless host, the shared resource
/// singletons forgotten, the framework switches at their defaults, and the log lines collected.
/// </summary>
internal sealed class ResRig : IDisposable
{
    public FrameworkTestRoot Root { get; }
    public HeadlessHost Host { get; }
    public List<(string line, LogLevel level)> Log { get; } = new();
    public List<(string type, object?[] args)> Events { get; } = new();

    public ResRig()
    {
        Reset();
        Root = new FrameworkTestRoot();
        Directory.CreateDirectory(Root.Persistent);
        Host = new HeadlessHost();
        // The lock, also taken where Log is read, allows lines to arrive from a thread other than
        // the test's.
        LoggerHelper.OnLog = (line, level) => { lock (Log) Log.Add((line, level)); };
    }

    private static void Reset()
    {
        if (AssetLoader2.Current != null) AssetLoader2.Dispose();
        VerMgr.Dispose();
        AssetsWeakMgr.DisposeClass();
        EventDispatcher.Dispose();
        AssetBundle.UnloadAllAssetBundles(false);
    }

    /// <summary>
    /// The closing slash is needed: tests append a bundle's file name directly to this path.
    /// </summary>
    public string Package(string family) => Root.Content + "/AssetBundles/Linux/" + family + "/";

    public string VerFile => Root.Persistent + "/ver2.ini";

    /// <summary>Builds a family into the package folder; with records, their version data is loaded too.</summary>
    public BundleBuildResult Build(string family, IReadOnlyList<BundleSource> sources, bool records = false, string? outDir = null)
    {
        var result = BundleBuilder.Build(sources, new BundleBuildOptions
        {
            Family = family,
            OutDir = outDir ?? Package(family),
            VerFile = records ? Root.Root + "/built-" + family + ".ini" : null,
        });
        // The options name a version file only when records is true, so the path is not null here.
        if (records) VerMgr.Instance.Load(result.VerFile!);
        return result;
    }

    /// <summary>
    /// Each text names its own place, so asset "a" of bundle "items" reads "text of items/a" and a
    /// test can tell which asset it was given.
    /// </summary>
    public static BundleSource Texts(string bundle, params string[] assets)
    {
        var s = new BundleSource(bundle);
        foreach (var a in assets) s.AddText(a, "text of " + bundle + "/" + a);
        return s;
    }

    /// <summary>
    /// Listeners are not taken off one by one; Reset disposes of the dispatcher that holds them.
    /// </summary>
    public void Listen(string type) => EventDispatcher.AddEventListener(type, args => Events.Add((type, args)));

    public bool Logged(LogLevel level, string part)
    {
        // Flushing lets lines still held by the writer arrive before the search. It is done
        // outside the lock, which OnLog needs in order to add them.
        LoggerHelper.Writer?.Flush();
        lock (Log) return Log.Any(l => l.level == level && l.line.Contains(part, StringComparison.Ordinal));
    }

    public int CountLogged(string part)
    {
        lock (Log) return Log.Count(l => l.line.Contains(part, StringComparison.Ordinal));
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        // The singletons are let go before the folders they work on are removed.
        Reset();
        LoggerHelper.OnLog = null;
        Root.Dispose();
    }
}
