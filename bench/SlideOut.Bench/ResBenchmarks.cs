/*
 * Measures three costs of the resource layer, each against a plain equivalent: looking up a
 * bundle's path in the version database, saving that database, and the sub-loader update that
 * picks up finished loads. Every setup calls ResBench.Prepare first, which points the static
 * Platform paths at temporary folders, and then disposes VerMgr before filling it or starting a
 * loader. Platform and VerMgr are shared by the whole process, so this order matters.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Engine.Hosting;
using SlideOut.Framework;
using SlideOut.Framework.Res;

namespace SlideOut.Bench;

/// <summary>Shared set-up of the resource benchmarks: temporary folders and a quiet logger.</summary>
internal static class ResBench
{
    /// <summary>
    /// The process id keeps the folders of separate benchmark processes apart.
    /// </summary>
    public static string Root { get; } = Path.Combine(Path.GetTempPath(), "slideout-res-bench-" + Environment.ProcessId);

    public static void Prepare()
    {
        Directory.CreateDirectory(Root + "/SlideOut_Data");
        Directory.CreateDirectory(Root + "/LocalFile");
        Directory.CreateDirectory(Root + "/content");
        Platform.platform = RuntimePlatform.LinuxPlayer;
        Platform.dataPath = Root + "/SlideOut_Data";
        Platform.persistentDataPath = Root + "/LocalFile";
        Platform.contentPath = Root + "/content";
        EngineConsole.WriteToStandardError = false;
        LoggerHelper.CurrentLogLevels = (LogLevel)62; // no debug lines, as in a release run
    }

    /// <summary>
    /// No bundle file is read: the id hashes the sub-name and bundle name joined by a slash, the
    /// checksum hashes made-up text, and the length is that of the name, so b5000 gets 5.
    /// </summary>
    public static VerData Record(string subName, string bundle, VerData.ResPos pos) =>
        new() { id = CommonUtil.Md5Sum(subName + "/" + bundle), ck = CommonUtil.Md5Sum("ck" + bundle), len = bundle.Length, pos = pos, tp = VerData.ResType.DATA };
}

/// <summary>
/// Resolving the file of 10,000 bundles through the version database (keys and paths cached after the first
/// call) against a plain dictionary from bundle name to path.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class ResPathBenchmarks
{
    public const int Names = 10_000;
    private string[] _names = null!;
    private Dictionary<string, string> _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        ResBench.Prepare();
        VerMgr.Dispose();
        _names = Enumerable.Range(0, Names).Select(i => "bundles/item_" + i + ".ab").ToArray();
        _plain = new Dictionary<string, string>();
        foreach (var n in _names)
        {
            var r = ResBench.Record("res", n, VerData.ResPos.LOCAL);
            VerMgr.Instance.UpdateVerDb(r);
            // The plain path comes from the same record the database was given, so both benchmarks
            // look up the same set of names.
            _plain[n] = Platform.persistentDataPath + "/" + r.GetFileName(false);
        }
        // One untimed pass fills the key and path caches, so VersionDatabase times repeated
        // lookups only.
        foreach (var n in _names) VerMgr.Instance.GetSyncAssetUrl("res", n, out _);
    }

    [Benchmark(Baseline = true)]
    public int PlainDictionary()
    {
        int total = 0;
        foreach (var n in _names) total += _plain[n].Length;
        return total;
    }

    [Benchmark]
    public int VersionDatabase()
    {
        int total = 0;
        var db = VerMgr.Instance;
        foreach (var n in _names) total += db.GetSyncAssetUrl("res", n, out _).Length;
        return total;
    }
}

/// <summary>
/// Saving a database of 10,000 records: after one change (one 71-byte record rewritten) and in full (a new
/// file), against the straightforward loop that writes every record to a new file.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class ResSaveBenchmarks
{
    public const int Records = 10_000;
    private VerData[] _records = null!;
    private string _plainFile = "";

    [GlobalSetup]
    public void Setup()
    {
        ResBench.Prepare();
        VerMgr.Dispose();
        // A file left at this path is removed before the instance is used again, so the saved
        // database starts from these records alone.
        if (File.Exists(VerMgr.VerFilePath)) File.Delete(VerMgr.VerFilePath);
        _records = Enumerable.Range(0, Records).Select(i => ResBench.Record("res", "b" + i, VerData.ResPos.LOCAL)).ToArray();
        foreach (var r in _records) VerMgr.Instance.UpdateVerDb(r);
        VerMgr.Instance.Save();
        _plainFile = ResBench.Root + "/plain.ini";
    }

    [Benchmark(Baseline = true)]
    public long WriteAllRecordsPlainly()
    {
        // Create mode empties an existing file, so every call writes all 10,000 records again.
        using var fs = new FileStream(_plainFile, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(fs);
        foreach (var r in _records) r.write(w);
        w.Flush();
        return fs.Length;
    }

    [Benchmark]
    public long FullSave()
    {
        // With the file gone, Save has to write a whole new one. The update hands the database a
        // record first, though its values are the same as before.
        File.Delete(VerMgr.VerFilePath);
        VerMgr.Instance.UpdateVerDb(_records[0]);
        VerMgr.Instance.Save();
        return VerMgr.Instance.LastSaveBytes;
    }

    [Benchmark]
    public long SaveAfterOneChange()
    {
        // Record 5,000, from the middle of the set, is handed in again with the file left in
        // place, which is what sets this apart from FullSave.
        VerMgr.Instance.UpdateVerDb(_records[Records / 2]);
        VerMgr.Instance.Save();
        return VerMgr.Instance.LastSaveBytes;
    }

    [GlobalCleanup]
    public void Report()
    {
        // Repeats the one-change save outside the timing, so the bytes it writes can be printed
        // beside the size of the whole file.
        VerMgr.Instance.UpdateVerDb(_records[1]);
        VerMgr.Instance.Save();
        Console.WriteLine($"// bytes written after one change: {VerMgr.Instance.LastSaveBytes}; file: {new FileInfo(VerMgr.VerFilePath).Length}");
    }
}

/// <summary>
/// One per-frame update of a sub-loader that finds 100 finished bundle loads, against recording 100 bundles
/// into a dictionary. The update must stay within the loader's 20 ms budget.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 1)]
public class ResFrameBenchmarks
{
    public const int Bundles = 100;
    private HeadlessHost _host = null!;
    private SubAssetLoader _loader = null!;
    private string[] _names = null!;
    private AssetBundle[] _plainBundles = null!;

    [GlobalSetup]
    public void Setup()
    {
        ResBench.Prepare();
        VerMgr.Dispose();
        _host = new HeadlessHost();
        _host.Recorder.Recording = false;
        // The folder goes with the Linux platform set in Prepare and the SubName given to the
        // loader below; the bundles and their manifest are written here before Initialize runs.
        var folder = Platform.contentPath + "/AssetBundles/Linux/res/";
        _names = Enumerable.Range(0, Bundles).Select(i => "b" + i).ToArray();
        var manifest = new AssetBundleManifest();
        foreach (var n in _names)
        {
            var w = new AssetBundleWriter(n);
            w.AddText("t", new string('x', 2000));
            w.Save(folder + n);
            manifest.Add(n);
        }
        var mw = new AssetBundleWriter("res");
        mw.AddText(AssetBundleManifest.AssetName, manifest.ToJson(), BundleAssetKind.Manifest);
        mw.Save(folder + "res");
        _loader = new SubAssetLoader { SubName = "res" };
        _loader.Initialize();
        _plainBundles = _names.Select(n => AssetBundle.LoadFromFile(folder + n)!).ToArray();
    }

    /// <summary>
    /// With one invocation per iteration, this runs before every timed call. Clearing the earlier
    /// bundles lets all 100 be requested afresh, and the step completes their file loads, so the
    /// timed update is the one that finds them.
    /// </summary>
    [IterationSetup(Target = nameof(LoaderFrame))]
    public void StartLoads()
    {
        _loader.clearAllAssetBundle();
        foreach (var n in _names) _loader.LoadAssetBundle(n, false);
        _host.Step(); // the engine finishes every file load
    }

    /// <summary>
    /// The bundles were loaded in Setup, so this times only the new wrappers and a dictionary that
    /// grows from empty.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int RecordIntoDictionary()
    {
        var d = new Dictionary<string, LoadedAssetBundle>();
        for (int i = 0; i < Bundles; i++) d[_names[i]] = new LoadedAssetBundle(_plainBundles[i]);
        return d.Count;
    }

    [Benchmark]
    public int LoaderFrame()
    {
        _loader.Update();
        return _loader.m_LoadedAssetBundles.Count;
    }
}
