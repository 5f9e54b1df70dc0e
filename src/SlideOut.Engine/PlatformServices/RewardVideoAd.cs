namespace SlideOut.Engine.PlatformServices;

/// <summary>A loaded rewarded video of the demo network: shown once, in the window, through the presenter.</summary>
public sealed class RewardVideoAd
{
    private readonly AdNetwork _network;
    private volatile IRewardAdInteractionListener? _listener;
    private volatile IAppDownloadListener? _download;
    private int _shown;

    internal RewardVideoAd(AdNetwork network, AdSlot slot, int creative)
    {
        _network = network;
        Slot = slot;
        Creative = creative;
    }

    public AdSlot Slot { get; }

    /// <summary>Which house ad this is; the presenter picks its picture and text from it.</summary>
    public int Creative { get; }

    public bool IsShown => Volatile.Read(ref _shown) != 0;

    public IAppDownloadListener? DownloadListener => _download;

    public void SetRewardAdInteractionListener(IRewardAdInteractionListener listener) =>
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));

    public void SetDownloadListener(IAppDownloadListener listener) =>
        _download = listener ?? throw new ArgumentNullException(nameof(listener));

    /// <summary>Shows the video on <paramref name="activity"/> (the window). A video plays once; a second show is a video error.</summary>
    public void ShowRewardVideoAd(object activity)
    {
        ArgumentNullException.ThrowIfNull(activity);
        var presenter = _network.Presenter;
        if (Interlocked.Exchange(ref _shown, 1) != 0 || presenter == null)
        {
            Notify(l => l.OnVideoError());
            return;
        }
        Interlocked.Increment(ref _network.Shows);
        presenter.ShowRewardVideo(this);
        Notify(l => l.OnAdShow());
    }

    public void ReportBarClick() => Notify(l => l.OnAdVideoBarClick());

    /// <summary>The video played to its end: the network completes it and verifies the reward, in that order.</summary>
    public void ReportRewardEarned()
    {
        Notify(l => l.OnVideoComplete());
        Notify(l => l.OnRewardVerify(true, Slot.RewardAmount, Slot.RewardName));
    }

    public void ReportClosed() => Notify(l => l.OnAdClose());

    public void ReportVideoError() => Notify(l => l.OnVideoError());

    private void Notify(Action<IRewardAdInteractionListener> call)
    {
        var listener = _listener;
        if (listener != null) _network.Post(() => call(listener));
    }
}
