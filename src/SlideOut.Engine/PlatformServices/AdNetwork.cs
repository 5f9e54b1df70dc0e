using System.Collections.Concurrent;

namespace SlideOut.Engine.PlatformServices;

/// <summary>
/// The demo advertising network the desktop build talks to: it hands out ad loaders, answers loads after a
/// settable latency with house ads (or fails, or stays silent, as its fill says), and shows them in the window
/// through the game's <see cref="IAdPresenter"/>. Every listener call arrives on the network's own thread, in the
/// order the network made them, as a phone SDK's callbacks do.
/// </summary>
public sealed class AdNetwork
{
    /// <summary>Error code of a load the network has no ad for.</summary>
    public const int NoFillCode = 20001;

    /// <summary>Error code of a load while the device is offline.</summary>
    public const int NetworkErrorCode = -2;

    /// <summary>Error code of a show that cannot happen (no window, shown before).</summary>
    public const int ShowErrorCode = 40001;

    // The current scope's network; its thread runs in the scope that made it.
    private static readonly ScopeLocal<AdNetwork> InUse = new(static () => new AdNetwork());

    private readonly BlockingCollection<Action> _calls = new();
    private readonly Thread _thread;
    private int _pending;
    private int _creative;
    private volatile AdFill _fill = AdFill.Ok;
    private volatile int _latencyMs = 350;
    private volatile IAdPresenter? _presenter;

    /// <summary>The network the game uses.</summary>
    public static AdNetwork Shared => InUse.Value;

    /// <summary>Starts a fresh network with default settings for a new scene; the old one's thread ends.</summary>
    public static AdNetwork Restart()
    {
        var old = InUse.Value;
        var fresh = new AdNetwork();
        InUse.Value = fresh;
        old._calls.CompleteAdding();
        old.Presenter = null;
        // An offline network took the internet with it; the new one starts online.
        if (old.Fill == AdFill.Offline) Platform.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        return fresh;
    }

    private AdNetwork()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Ad network" };
        _thread.Start();
    }

    /// <summary>How loads are answered. <see cref="AdFill.Offline"/> also makes the engine report the internet as unreachable.</summary>
    public AdFill Fill
    {
        get => _fill;
        set
        {
            var before = _fill;
            _fill = value;
            if (value == AdFill.Offline) Platform.internetReachability = NetworkReachability.NotReachable;
            else if (before == AdFill.Offline) Platform.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }

    /// <summary>Milliseconds from a load to its answer.</summary>
    public int LatencyMs
    {
        get => _latencyMs;
        set => _latencyMs = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"latency {value} ms must not be negative");
    }

    /// <summary>The slot id of rewarded videos; loads for another id find no ad.</summary>
    public string RewardSlotId { get; set; } = "demo-reward-901";

    public string InterstitialSlotId { get; set; } = "demo-interstitial-902";

    public string BannerSlotId { get; set; } = "demo-banner-903";

    /// <summary>Where ads are put on show; without one a show fails as a render error.</summary>
    public IAdPresenter? Presenter
    {
        get => _presenter;
        set => _presenter = value;
    }

    /// <summary>Loads answered with an ad, with a failure, and shows made, counted since start.</summary>
    public int LoadsStarted, AdsLoaded, LoadsFailed, Shows;

    /// <summary>Loads started, by what they ask for.</summary>
    public int RewardLoads, InterstitialLoads, BannerLoads;

    /// <summary>Listener calls made to the network's thread since start.</summary>
    public int PostedCalls => Volatile.Read(ref _posted);

    private int _posted;

    /// <summary>Listener calls queued or running on the network's thread.</summary>
    public int PendingCalls => Volatile.Read(ref _pending);

    /// <summary>The network's ad loader (the SDK's "ad native").</summary>
    public AdNative CreateAdNative() => new(this);

    internal int NextCreative() => Interlocked.Increment(ref _creative) - 1;

    /// <summary>Runs <paramref name="call"/> on the network's thread after <paramref name="delayMs"/>.</summary>
    internal void Post(Action call, int delayMs = 0)
    {
        Interlocked.Increment(ref _pending);
        Interlocked.Increment(ref _posted);
        if (delayMs <= 0)
        {
            Enqueue(call);
            return;
        }
        _ = Task.Delay(delayMs).ContinueWith(_ => Enqueue(call), TaskScheduler.Default);
    }

    private void Enqueue(Action call)
    {
        try
        {
            _calls.Add(call);
        }
        catch (InvalidOperationException)
        {
            // The network was replaced by a new scene's: its answers reach nobody.
            Interlocked.Decrement(ref _pending);
        }
    }

    private void Run()
    {
        foreach (var call in _calls.GetConsumingEnumerable())
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                EngineConsole.LogError("ad network listener failed: " + e);
            }
            finally
            {
                Interlocked.Decrement(ref _pending);
            }
        }
    }

    internal bool Online => _fill != AdFill.Offline && Platform.internetReachability != NetworkReachability.NotReachable;
}
