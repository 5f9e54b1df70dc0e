using System.Collections.Concurrent;
using SlideOut.Engine;

namespace SlideOut.Ads;

/// <summary>Base of every banner source; the subclass loads, shows and hides.</summary>
public abstract class BaseBannerAdScript : Component
{
    // The network's listener calls run here, on the main thread, at the start of the next step.
    private readonly ConcurrentQueue<Action> _mainThread = new();

    protected override void Start() => OnStart();

    public virtual void OnStart()
    {
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void showBanner() => EngineConsole.Log(GetType().Name + " showBanner");

    public virtual void hideBanner() => EngineConsole.Log(GetType().Name + " hideBanner");

    protected void RunOnMainThread(Action work) => _mainThread.Enqueue(work);

    protected override void Update()
    {
        while (_mainThread.TryDequeue(out var work)) work();
        OnUpdate();
    }
}
