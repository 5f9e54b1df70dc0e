namespace SlideOut.Engine.PlatformServices;

/// <summary>A loaded express ad of the demo network (an interstitial card or a banner strip).</summary>
public sealed class ExpressAd
{
    private readonly AdNetwork _network;
    private volatile IExpressAdInteractionListener? _listener;
    private volatile IDislikeInteractionListener? _dislike;
    private int _destroyed;

    internal ExpressAd(AdNetwork network, AdSlot slot, AdKind kind, int creative)
    {
        _network = network;
        Slot = slot;
        Kind = kind;
        Creative = creative;
    }

    public AdSlot Slot { get; }

    public AdKind Kind { get; }

    /// <summary>Which house ad this is; the presenter picks its picture and text from it.</summary>
    public int Creative { get; }

    /// <summary>Milliseconds between the banner's carousel pictures; 0 until set.</summary>
    public int SlideIntervalMs { get; private set; }

    public bool IsDestroyed => Volatile.Read(ref _destroyed) != 0;

    public void SetSlideIntervalTime(int milliseconds)
    {
        if (milliseconds < 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), $"slide interval {milliseconds} ms must not be negative");
        SlideIntervalMs = milliseconds;
    }

    /// <summary>Puts the ad on <paramref name="activity"/> (the window); a destroyed ad or a window without a presenter fails to render.</summary>
    public void ShowExpressAd(object activity, IExpressAdInteractionListener listener, IDislikeInteractionListener? dislike = null)
    {
        ArgumentNullException.ThrowIfNull(activity);
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        _dislike = dislike;
        var presenter = _network.Presenter;
        if (IsDestroyed || presenter == null)
        {
            Notify(l => l.OnAdViewRenderError(this, AdNetwork.ShowErrorCode, IsDestroyed ? "the ad was destroyed" : "no window to show the ad in"));
            return;
        }
        Interlocked.Increment(ref _network.Shows);
        if (Kind == AdKind.ExpressBanner) presenter.ShowBanner(this);
        else presenter.ShowInterstitial(this);
        Notify(l => l.OnAdViewRenderSucc(this, Slot.ExpressViewWidth, Slot.ExpressViewHeight));
        Notify(l => l.OnAdShow(this));
    }

    /// <summary>Takes the ad off the window for good.</summary>
    public void Destroy()
    {
        if (Interlocked.Exchange(ref _destroyed, 1) != 0) return;
        _network.Presenter?.Remove(this);
    }

    public void ReportClicked() => Notify(l => l.OnAdClicked(this));

    public void ReportClosed() => Notify(l => l.OnAdClose(this));

    /// <summary>The player rejected the ad, giving a reason.</summary>
    public void ReportDisliked(int index, string reason)
    {
        var dislike = _dislike;
        if (dislike != null) _network.Post(() => dislike.OnSelected(index, reason));
    }

    private void Notify(Action<IExpressAdInteractionListener> call)
    {
        var listener = _listener;
        if (listener != null) _network.Post(() => call(listener));
    }
}
