using SlideOut.Ads;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>The demo ad network's house ads, in the game's look: the rewarded video, the interstitial card and the banner strip.</summary>
public static class DemoAdsBuilder
{
    /// <summary>Height of the banner strip in design units (a 320 × 50 banner across the 1080-wide canvas).</summary>
    public const float BannerHeight = 170f;

    /// <summary>Widest the banner strip gets, in design units: the width of a phone-shaped window.</summary>
    public const float BannerWidth = 1080f;

    // Opaque: what lies beneath a full-window ad is not drawn while it is up.
    private static readonly Color Shade = new(0.06f, 0.05f, 0.18f, 1f);

    /// <summary>Builds the presenter and its three views at the bottom of the context's overlay layer (under the toast).</summary>
    public static DemoAdPresenter Build(SceneContext context)
    {
        var root = GameObject.CreateUI("DemoAds", context.OverlayLayer);
        root.rectTransform!.Stretch();
        root.transform.SetAsFirstSibling();
        var presenter = root.AddComponent<DemoAdPresenter>();
        var houseAds = new HouseAds(context.Game);
        presenter.houseAds = houseAds.Get;
        presenter.openAdvertised = ad => OpenAdvertised(context, ad);
        // The board takes no input while a full-window ad is up, and is as it was once the ad is gone.
        var board = context.Board;
        bool boardWasPaused = false;
        presenter.WindowCovered += () =>
        {
            boardWasPaused = board.isPause;
            board.OnEventPause(true);
        };
        presenter.WindowUncovered += () => board.OnEventPause(boardWasPaused);
        presenter.coveredGroups.Add(context.ScreenLayer.gameObject.AddComponent<CanvasGroup>());
        presenter.coveredGroups.Add(context.PopupLayer.gameObject.AddComponent<CanvasGroup>());
        presenter.coveredCamera = context.Camera;
        var screens = context.Screens;
        presenter.onGameScreen = () => screens.CurrentId == SlideOut.UI.GameScreen.ScreenId;

        BuildBanner(root.transform, presenter);
        BuildReward(root.transform, presenter);
        BuildInterstitial(root.transform, presenter);
        return presenter;
    }

    // An ad's pack opens when the player may play it; otherwise (or for an ad of no pack) the pack list shows,
    // where the locks say what each pack asks.
    private static void OpenAdvertised(SceneContext context, HouseAd ad)
    {
        var game = context.Game;
        int position = ad.PackId is int id ? game.PositionOfMode(id) : -1;
        context.Popups.HideAll(immediate: true);
        if (position >= 0 && game.IsModeOpen(position)) SlideOut.UI.LevelScreen.ShowMode(position);
        else context.Screens.Show(SlideOut.UI.PackScreen.ScreenId);
    }

    // Cells of the video's board: the board picture is 600 units across its 6 × 6 cells and frame.
    private const float VideoCell = 90f;

    // The ad's line under its title: two lines at most, shrinking to fit.
    private static Text Body(RectTransform rt)
    {
        var t = Label(rt, "", 44, ArtPalette.Ink.WithAlpha(0.8f));
        t.wrap = true;
        t.resizeTextMinSize = 30;
        return t;
    }

    private static RectTransform Cover(string name, Transform parent)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.Stretch();
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = null;
        img.color = Shade;
        img.raycastTarget = true;
        return rt;
    }

    private static void AdTag(Transform parent, Vector2 position)
    {
        var tag = Rect("AdTag", parent, Top, position, new Vector2(150, 56));
        Picture(tag, GameArt.Plate, sliced: true);
        LocalLabel(Rect("Text", tag, Centre, new Vector2(0, 2), new Vector2(130, 46)), "ad_tag", null, 32, ArtPalette.TextLight);
    }

    private static void BuildReward(Transform parent, DemoAdPresenter presenter)
    {
        var cover = Cover("RewardedAd", parent);
        var card = Rect("Card", cover, Centre, new Vector2(0, 40), new Vector2(920, 1300));
        Picture(card, GameArt.PopupPanel, sliced: true, raycast: true);
        AdTag(card, new Vector2(-340, -60));
        presenter.rewardTitle = Label(Rect("Title", card, Top, new Vector2(0, -150), new Vector2(800, 110)), "", 68, ArtPalette.Ink);
        presenter.rewardBody = Body(Rect("Body", card, Top, new Vector2(0, -265), new Vector2(800, 120)));

        // The "video": a small board where the blue block makes way and the red block slides out through the exit.
        var video = Rect("Video", card, Centre, new Vector2(0, 20), new Vector2(600, 600));
        Picture(video, GameArt.Board);
        var helper = Rect("HelperBlock", video, Centre, new Vector2(VideoCell * 1.5f, 0), new Vector2(VideoCell - 8, VideoCell * 2 - 8));
        Picture(helper, GameArt.Block(2, 1));
        var block = Rect("MainBlock", video, Centre, new Vector2(-VideoCell * 2, VideoCell * 0.5f), new Vector2(VideoCell * 2 - 8, VideoCell - 8));
        Picture(block, GameArt.Block(4));
        presenter.videoBlock = block;
        presenter.videoBlockFrom = -VideoCell * 2;
        presenter.videoBlockTo = VideoCell * 4;
        presenter.videoHelper = helper;
        presenter.videoHelperRise = VideoCell * 2;
        var click = video.gameObject.AddComponent<Button>();
        click.onClick.AddListener(presenter.ClickAd);

        var track = Rect("Progress", card, Centre, new Vector2(0, -320), new Vector2(720, 30));
        Picture(track, GameArt.Plate, sliced: true);
        var fill = GameObject.CreateUI("Fill", track).rectTransform!;
        fill.anchorMin = fill.anchorMax = new Vector2(0, 0.5f);
        fill.pivot = new Vector2(0, 0.5f);
        fill.anchoredPosition = new Vector2(10, 0);
        fill.sizeDelta = new Vector2(0, 14);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = ArtPalette.StarGold;
        fillImage.raycastTarget = false;
        presenter.rewardProgress = fill;
        presenter.rewardProgressWidth = 700f;

        var countdown = Label(Rect("Countdown", card, Centre, new Vector2(120, -450), new Vector2(160, 120)), "5", 96, ArtPalette.Ink);
        LocalLabel(Rect("Caption", countdown.transform, Centre, new Vector2(-300, 0), new Vector2(440, 80)), "ad_reward_in", null, 50, ArtPalette.Ink);
        presenter.rewardCountdown = countdown;

        var close = WideButton("CloseButton", card, Centre, new Vector2(0, -460), new Vector2(640, 160), ButtonColour.Green, IconKind.Check, LocalizationTables.Get("ad_collect"));
        close.onClick.AddListener(presenter.CloseFullWindowAd);
        close.gameObject.SetActive(false);
        presenter.rewardClose = close;

        presenter.rewardPanel = cover.gameObject;
        cover.gameObject.SetActive(false);
    }

    private static void BuildInterstitial(Transform parent, DemoAdPresenter presenter)
    {
        var cover = Cover("InterstitialAd", parent);
        var card = Rect("Card", cover, Centre, new Vector2(0, 0), new Vector2(920, 1400));
        Picture(card, GameArt.PopupPanel, sliced: true, raycast: true);
        AdTag(card, new Vector2(-340, -60));
        var logo = Rect("Art", card, Centre, new Vector2(0, 250), new Vector2(620, 620));
        Picture(logo, GameArt.Logo);
        presenter.interstitialTitle = Label(Rect("Title", card, Centre, new Vector2(0, -150), new Vector2(820, 110)), "", 72, ArtPalette.Ink);
        presenter.interstitialBody = Body(Rect("Body", card, Centre, new Vector2(0, -265), new Vector2(800, 120)));
        var play = WideButton("PlayButton", card, Centre, new Vector2(0, -450), new Vector2(600, 170), ButtonColour.Orange, IconKind.Play, LocalizationTables.Get("ad_play"));
        play.onClick.AddListener(presenter.ClickAd);
        var close = RoundButton("CloseButton", card, Top, new Vector2(370, -75), 120, ButtonColour.Blue, IconKind.Close, out _);
        close.onClick.AddListener(presenter.CloseFullWindowAd);
        close.gameObject.SetActive(false);
        presenter.interstitialClose = close;
        presenter.interstitialPanel = cover.gameObject;
        cover.gameObject.SetActive(false);
    }

    private static void BuildBanner(Transform parent, DemoAdPresenter presenter)
    {
        var strip = GameObject.CreateUI("BannerAd", parent).rectTransform!;
        // A phone-wide strip at the bottom middle: the canvas is 1080 units wide in a phone-shaped window, wider
        // in a wide one, where a stretched banner would run across the whole window.
        strip.anchorMin = strip.anchorMax = new Vector2(0.5f, 0);
        strip.pivot = new Vector2(0.5f, 0);
        strip.anchoredPosition = Vector2.Zero;
        strip.sizeDelta = new Vector2(BannerWidth, BannerHeight);
        Picture(strip, GameArt.Panel, sliced: true, raycast: true);
        var click = strip.gameObject.AddComponent<Button>();
        click.onClick.AddListener(presenter.ClickBanner);

        var block = Rect("Block", strip, new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(150, 74));
        Picture(block, GameArt.Block(4));
        var text = Label(Rect("Text", strip, Centre, new Vector2(40, 14), new Vector2(680, 80)), "", 48, ArtPalette.Ink);
        text.alignment = TextAnchor.MiddleLeft;
        presenter.bannerText = text;
        var tag = LocalLabel(Rect("AdTag", strip, Centre, new Vector2(40, -46), new Vector2(680, 44)), "ad_banner_line", null, 36, ArtPalette.Ink.WithAlpha(0.6f));
        tag.alignment = TextAnchor.MiddleLeft;

        var dislike = RoundButton("DislikeButton", strip, new Vector2(1, 0.5f), new Vector2(-80, 0), 100, ButtonColour.Purple, IconKind.Close, out _);
        dislike.onClick.AddListener(presenter.DislikeBanner);
        presenter.bannerDislike = dislike;
        presenter.bannerPanel = strip.gameObject;
        strip.gameObject.SetActive(false);
    }
}
