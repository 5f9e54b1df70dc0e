using SlideOut.Ads;
using SlideOut.Engine.PlatformServices;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Scene;
using SlideOut.Tests.Game;
using SlideOut.Tests.UI;
using SlideOut.UI;

namespace SlideOut.Tests.Ads;

/// <summary>The demo network's house ads: what they say comes from the packs, and a click takes the player there.</summary>
public class HouseAdTests
{
    // Besides the rig's two small packs: a HARD pack of five levels and an IMPOSSIBLE pack whose pars run 2 to 4.
    private static void BigPacks(List<PackFile> packs)
    {
        var hard = new PackFile { NameGameMode = "HARD", IdGameMode = 2, StarRequest = 6 };
        for (int i = 0; i < 5; i++)
        {
            hard.Levels.Add(SceneRig.Easy);
            hard.Solutions.Add(SceneRig.EasySolution);
        }
        var hardest = new PackFile { NameGameMode = "IMPOSSIBLE", IdGameMode = 3, StarRequest = 9 };
        foreach (var solution in new[] { BoardRig.Solution((0, 1), (1, 1), (0, -1)), BoardRig.Solution((0, 1), (1, 1)), BoardRig.Solution((0, 1), (1, 1), (0, -1), (1, -1)) })
        {
            hardest.Levels.Add(SceneRig.Easy);
            hardest.Solutions.Add(solution);
        }
        packs.Add(hard);
        packs.Add(hardest);
    }

    [Fact]
    public void House_ads_take_their_figures_and_their_pack_from_the_packs()
    {
        using var rig = new AdsRig(editPacks: BigPacks);
        var ads = new HouseAds(rig.Scene.Game);
        // No table in the rig's content: a tag stands for itself, with its places filled.
        Assert.Equal(new HouseAd("ad_house_title_0", "ad_house_body_0:5", 2), ads.Get(0));
        Assert.Equal(new HouseAd("ad_house_title_3", "ad_house_body_3:2:4", 3), ads.Get(3));
        Assert.Null(ads.Get(1).PackId);
        Assert.Null(ads.Get(2).PackId);
        Assert.Equal(ads.Get(0), ads.Get(4));
    }

    [Fact]
    public void An_ad_whose_pack_is_not_there_gives_way_to_one_that_needs_none()
    {
        using var rig = new AdsRig();
        var ads = new HouseAds(rig.Scene.Game);
        Assert.Equal("ad_house_body_1", ads.Get(0).Body);
        Assert.Null(ads.Get(0).PackId);
        Assert.Null(ads.Get(3).PackId);
    }

    [Theory]
    [InlineData(0, 6, LevelScreen.ScreenId, 2)] // the HARD pack, open: its level pages
    [InlineData(0, 5, PackScreen.ScreenId, -1)] // the HARD pack, still locked: the pack list, where its lock shows
    [InlineData(1, 99, PackScreen.ScreenId, -1)] // the hint ad advertises no pack
    public void Play_now_on_the_interstitial_and_a_click_on_the_banner_open_what_they_advertise(int creative, int stars, string screen, int mode)
    {
        foreach (bool banner in new[] { false, true })
        {
            using var rig = new AdsRig(editPacks: BigPacks);
            var ads = new HouseAds(rig.Scene.Game);
            rig.Presenter.houseAds = _ => ads.Get(creative);
            rig.Scene.Game.totalStarEarnAllMode = stars;
            rig.Scene.Host.Advance(BoosterManager.BannerDelay + 0.5f);
            rig.Settle();
            Assert.Equal(GameScreen.ScreenId, rig.Scene.Screens.CurrentId);
            if (banner)
            {
                Assert.True(rig.Presenter.BannerShown);
                rig.Scene.Click(rig.Presenter.bannerPanel!.GetComponent<SlideOut.Engine.UI.Button>()!);
            }
            else
            {
                Assert.True(AdsMediation.ShowInterstitial());
                Assert.NotNull(rig.Presenter.ShowingInterstitial);
                rig.Scene.Click(rig.Presenter.interstitialPanel!.GetComponentsInChildren<SlideOut.Engine.UI.Button>(true).First(b => b.gameObject.name == "PlayButton"));
                Assert.Null(rig.Presenter.ShowingInterstitial);
            }
            rig.Scene.Host.Step(30);
            rig.Settle();
            Assert.Equal(screen, rig.Scene.Screens.CurrentId);
            if (mode >= 0) Assert.Equal(mode, rig.Scene.Game.CurrentGameMode!.idGameMode);
            Assert.False(DemoAdPresenter_FullWindowUp(rig));
        }
    }

    private static bool DemoAdPresenter_FullWindowUp(AdsRig rig) => rig.Presenter.FullWindowUp;
}
