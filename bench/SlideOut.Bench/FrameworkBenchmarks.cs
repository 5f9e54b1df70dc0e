/*
 * Times the framework's keyed queue, event dispatcher, MD5 helper and logger, each in a class that
 * pairs one call into the framework with a baseline doing comparable work. Setup methods prepare
 * the inputs outside the timed code. The two logging classes change static logger and platform
 * state, so they first go through LogBench, which moves the paths to a temporary folder.
 */
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Serilog;
using SlideOut.Engine;
using SlideOut.Framework;

namespace SlideOut.Bench;

/// <summary>Keyed heap against .NET's PriorityQueue with a dictionary index (lazy removal).</summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
public class KeyedPriorityQueueBenchmarks
{
    private const int N = 10_000;
    private int[] _keys = Array.Empty<int>();
    private ulong[] _priorities = Array.Empty<ulong>();
    private readonly KeyedPriorityQueue<int, int, ulong> _keyed = new();
    private readonly PriorityQueue<int, ulong> _queue = new();
    private readonly Dictionary<int, ulong> _index = new();

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives both benchmarks the same data although BenchmarkDotNet runs them in
        // separate processes. Keys are 0 to 9,999, each once, in shuffled order; priorities from 0
        // to 99,999 may repeat.
        var rng = new Random(11);
        _keys = Enumerable.Range(0, N).OrderBy(_ => rng.Next()).ToArray();
        _priorities = _keys.Select(_ => (ulong)rng.Next(100_000)).ToArray();
    }

    [Benchmark(Baseline = true)]
    public long PriorityQueuePlusDictionary()
    {
        for (int i = 0; i < N; i++)
        {
            _queue.Enqueue(_keys[i], _priorities[i]);
            _index[_keys[i]] = _priorities[i];
        }
        // Drops every fourth key, 2,500 of 10,000, from the index alone; their queue entries stay
        // until the loop below skips them. The other 7,500 leave the index as they are dequeued,
        // so both collections are empty again for the next invocation.
        for (int i = 0; i < N; i += 4) _index.Remove(_keys[i]);
        long sum = 0;
        while (_queue.TryDequeue(out int key, out ulong p))
        {
            // Removed keys (and stale priorities) are skipped when they surface.
            if (!_index.TryGetValue(key, out ulong live) || live != p) continue;
            _index.Remove(key);
            sum += key;
        }
        return sum;
    }

    [Benchmark]
    public long KeyedPriorityQueue()
    {
        for (int i = 0; i < N; i++) _keyed.Enqueue(_keys[i], _keys[i], _priorities[i]);
        // Removal happens in the heap itself, so the loop below dequeues only the 7,500 survivors.
        // Their sum does not depend on the order and matches the baseline's.
        for (int i = 0; i < N; i += 4) _keyed.Remove(_keys[i]);
        long sum = 0;
        while (_keyed.Count > 0) sum += _keyed.Dequeue();
        return sum;
    }
}

/// <summary>One dispatch to 10 listeners against invoking the same 10 delegates.</summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
public class EventDispatchBenchmarks
{
    private const string Name = "res.first.load.complete";
    private readonly EventDispatcher.EventBack[] _delegates = new EventDispatcher.EventBack[10];
    private readonly object?[] _args = { "bundle", 1 };
    private int _hits;

    [GlobalSetup]
    public void Setup()
    {
        EventDispatcher.Dispose();
        for (int i = 0; i < 10; i++)
        {
            // Adds the argument count, 2 for _args, so one pass over the ten delegates raises
            // _hits by 20.
            _delegates[i] = a => _hits += a.Length;
            EventDispatcher.AddEventListener(Name, _delegates[i]);
        }
    }

    [Benchmark(Baseline = true)]
    public int InvokeTenDelegates()
    {
        var args = _args;
        foreach (var d in _delegates) d(args);
        return _hits;
    }

    [Benchmark]
    public int DispatchEvent()
    {
        EventDispatcher.DispatchEvent(Name, _args);
        return _hits;
    }
}

/// <summary>MD5 of a short text as lowercase hex.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class Md5Benchmarks
{
    /// <summary>
    /// 28 ASCII characters make 28 bytes, which fit with padding in one 64-byte MD5 block, so call
    /// and conversion overhead weighs heavily in the result.
    /// </summary>
    private readonly string _text = "res/ui/level_select_panel.ab";

    [Benchmark(Baseline = true)]
    public string HashDataToHexStringLower() => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(_text)));

    [Benchmark]
    public string Md5Sum() => CommonUtil.Md5Sum(_text);
}

/// <summary>Cost of a line whose level is masked off, against the bare level check.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class MaskedLogBenchmarks
{
    private LogLevel _mask;

    [GlobalSetup]
    public void Setup()
    {
        LogBench.PointAtTemp();
        // 62 is binary 111110: the lowest bit is off and the next five are on. The comparison
        // holds only while DEBUG shares no bit with this value.
        LoggerHelper.CurrentLogLevels = (LogLevel)62;
        _mask = LoggerHelper.CurrentLogLevels;
    }

    [Benchmark(Baseline = true)]
    public bool LevelCheck() => (_mask & LogLevel.DEBUG) != 0;

    [Benchmark]
    public void MaskedOffDebug() => LoggerHelper.Debug("frame step done");
}

/// <summary>Written lines per second, each flushed to its file, against Serilog's file sink (unbuffered: a flush per line).</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class LogWriteBenchmarks
{
    /// <summary>
    /// Both benchmarks loop this many times and pass it as OperationsPerInvoke, so results are
    /// reported per line; changing one loop's bound alone would skew them.
    /// </summary>
    public const int Lines = 1000;
    private Serilog.Core.Logger? _serilog;

    [GlobalSetup]
    public void Setup()
    {
        string root = LogBench.PointAtTemp();
        LoggerHelper.CurrentLogLevels = (LogLevel)62;
        _serilog = new LoggerConfiguration()
            .WriteTo.File(Path.Combine(root, "serilog.txt"), outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss,fff} [{Level}]: {Message}{NewLine}", buffered: false)
            .CreateLogger();
    }

    [GlobalCleanup]
    public void Cleanup() => _serilog?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Lines)]
    public void Serilog()
    {
        for (int i = 0; i < Lines; i++) _serilog!.Information("level {Index} loaded", i);
    }

    [Benchmark(OperationsPerInvoke = Lines)]
    public void LoggerHelperInfo()
    {
        for (int i = 0; i < Lines; i++) LoggerHelper.Info(StringTools.AppendString("level ", i, " loaded"));
        // Flushing inside the timed method charges any lines the writer still holds to the
        // invocation that logged them.
        LoggerHelper.Writer!.Flush();
    }
}

internal static class LogBench
{
    /// <summary>Points the persistent folder at a temporary root and keeps the console quiet.</summary>
    public static string PointAtTemp()
    {
        // The process id gives each benchmark process its own folder, such as
        // slideout-logbench-4312 for process 4312, while repeated calls in one process return the
        // same one.
        string root = Path.Combine(Path.GetTempPath(), "slideout-logbench-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        Platform.dataPath = root + "/SlideOut_Data";
        Platform.persistentDataPath = root + "/LocalFile";
        EngineConsole.WriteToStandardError = false;
        FileUtilNew.GetPersisitPath();
        return root;
    }
}
