using SlideOut.Ads;
using SlideOut.Engine.PlatformServices;
using SlideOut.Game;
using SlideOut.Scene;
using SlideOut.Tests.UI;

namespace SlideOut.Tests.Ads;

/// <summary>The whole scene with its demo ad network answering at once (on its own thread), and ways to wait for it.</summary>
public sealed class AdsRig : IDisposable
{
    public AdsRig(string ads = SceneOptions.AdsOn, bool openLevel = true, bool testMode = false, Action? beforeBuild = null, Action<string>? editContent = null, Action<List<SlideOut.Puzzles.PackFile>>? editPacks = null, int width = 540, int height = 960)
    {
        beforeBuild?.Invoke();
        Scene = new SceneRig(new SceneOptions
        {
            Ads = ads,
            AdLatencyMs = 0,
            BoosterTestMode = testMode,
            LevelMode = openLevel ? "0" : null,
            Level = openLevel ? 1 : null,
        }, width, height, editPacks: editPacks, editContent: editContent);
        Settle();
    }

    public SceneRig Scene { get; }

    public AdNetwork Network => AdNetwork.Shared;

    public DemoAdPresenter Presenter => (DemoAdPresenter)Network.Presenter!;

    public BoosterManager Boosters => Scene.Context.Boosters;

    public AdNetRewardAdScript Reward => AdNetRewardAdScript.instance;

    public AdNetInterstitialAdScript Interstitial => AdNetInterstitialAdScript.instance;

    public AdNetBannerAdScript Banner => AdNetBannerAdScript.instance;

    /// <summary>
    /// Steps frames until the network has no answer in flight and the sources have acted on what came (a few
    /// frames of game time; the network answers in real time on its thread).
    /// </summary>
    public void Settle()
    {
        for (int i = 0; i < 2000; i++)
        {
            if (Network.PendingCalls == 0)
            {
                // Quiet once a whole frame ran with nothing in flight and nothing new sent to the network.
                int posted = Network.PostedCalls;
                Scene.Host.Step();
                if (Network.PendingCalls == 0 && Network.PostedCalls == posted) return;
            }
            else
            {
                Thread.Sleep(1);
            }
        }
        throw new TimeoutException("the demo ad network never went quiet");
    }

    /// <summary>Waits, without stepping a frame, until the network's thread has made every call in flight.</summary>
    public void WaitForNetworkThread()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Network.PendingCalls > 0)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the demo ad network never went quiet");
            Thread.Sleep(1);
        }
    }

    /// <summary>Plays the rewarded video on show to its reward and presses its close control.</summary>
    public void WatchRewardedToTheEnd()
    {
        Assert.NotNull(Presenter.ShowingReward);
        Scene.Host.Advance(DemoAdPresenter.VideoSeconds + 0.1f);
        Assert.True(Presenter.CloseShown, "the close control never showed");
        Scene.Click(Presenter.rewardClose!);
        Settle();
    }

    /// <summary>Lets the network's thread finish what is in flight first, so that its lines never fall into the next test.</summary>
    public void Dispose()
    {
        WaitForNetworkThread();
        Scene.Dispose();
    }
}
