using System.Globalization;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.PlatformServices;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Services.Bridges;
using SlideOut.Services.Sharing;
using SlideOut.UI;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>
/// The device services' part of the scene: the settings of the platform services, the desktop's social service,
/// the iOS bridge component, the share picture (the won board at a fixed size, <see cref="SharePicture"/>) and the
/// screen-and-strip routine's strip — each its own camera drawing into a texture, inactive until a picture is made.
/// </summary>
public sealed class ShareInstaller : ISceneInstaller
{
    public const string CanvasName = "TextCaptureCanvas";

    /// <summary>The layer of what only the share picture's camera sees (its own backdrop); the main camera leaves it out.</summary>
    public const int PictureLayer = 30;

    public void Install(SceneContext context)
    {
        var settings = ServiceSettings.Load();
        iOSUtil.url = settings.StorePageUrl;
        Social.Active = new DesktopSocialPlatform(settings.Social);

        var util = new GameObject("iOSUtil");
        util.transform.SetParent(context.Root.transform, false);
        util.AddComponent<iOSUtil>();

        BuildStrip(context.Root.transform, settings.StorePageUrl);
        BuildPicture(context.Root.transform, context.Board.blockContainer, settings.StorePageUrl);
        // The picture is drawn as the level is won, before the board empties for the win popup.
        // The encoder's native library is warmed as the first level is won, well before a Share press can come:
        // screens without a share (the main screen, the lists) do not map it.
        context.Board.BoardWon += () =>
        {
            iOSUtil.WarmUp();
            PrepareShareWin(context);
        };
        // Made now, so that the desktop's sheet has found the pictures folder before the first share.
        _ = ShareSheet.Active;
        context.Stats.Add("share_file", () => iOSUtil.lastShareFile ?? "none");
        // From the Share press to the picture on disk.
        context.Stats.AddFrames("share", () => iOSUtil.IsSharing, FrameReport.MaxAndFirst);
    }

    /// <summary>The Share control of the win popup: the won board with the level, the stars and the moves.</summary>
    public static void ShareWin(SceneContext context)
    {
        SetUpPicture(context);
        iOSUtil.Share(WinLine(context));
    }

    /// <summary>Gets the share of the win on show ready before its control is pressed.</summary>
    public static void PrepareShareWin(SceneContext context)
    {
        SetUpPicture(context);
        iOSUtil.PrepareShare(WinLine(context));
    }

    private static void SetUpPicture(SceneContext context)
    {
        var game = context.Game;
        var level = game.CurrentLevel;
        var picture = SharePicture.Instance;
        string title = level == null ? "" : PackCaption.Caption(game, level.gameMode) + " " + level.levelShowStage.ToString(CultureInfo.InvariantCulture);
        picture.SetWin(title, level == null ? 0 : game.CaculatorStarLevel());
        var known = level != null ? LevelCodes.Of(level) : null;
        picture.SetQr(ShareQrContent.For(iOSUtil.url, known, game.move));
        // It invites to scan the level once the code is a level's.
        if (picture.scanText != null) LocalizedText.Keep(picture.scanText, known != null ? "share_scan_level" : "share_scan");
    }

    /// <summary>A QR code picture of <paramref name="text"/> that a reader reads back as that text.</summary>
    private static Sprite ReadableQr(string text)
    {
        // Some layouts of a code fool a reader's detector: a space more (which the reader ignores) makes another.
        var picture = QrCodeArt.Make(text);
        for (int tries = 0; tries < 4 && SharePictureReader.ReadText(picture)?.Trim() != text.Trim(); tries++)
            picture = QrCodeArt.Make(text += " ");
        return Sprite.Create(picture, 100, default, "shareQr");
    }

    /// <summary>
    /// The share picture: a camera of its own looking at the board, in the middle of a fixed-size texture; over
    /// it, through the same camera, a canvas of one unit a pixel with the header (pack and level, stars) and the
    /// strip (logo, line, scan line, QR code).
    /// </summary>
    private static SharePicture BuildPicture(Transform root, Transform? board, string url)
    {
        const float w = SharePicture.Width, h = SharePicture.Height;
        var holder = new GameObject("SharePicture");
        holder.transform.SetParent(root, false);
        holder.SetActive(false);
        holder.transform.localPosition = new Vector3(3.1f, 3f, -10f);
        var camera = holder.AddComponent<Camera>();
        camera.enabled = false;
        camera.depth = -20;
        camera.orthographicSize = SharePicture.BoardViewUnits / 2;
        camera.backgroundColor = ArtPalette.BackgroundBottom;
        // The board between the header and the strip.
        camera.rect = new Rect(0, SharePicture.StripHeight / h, 1, (h - SharePicture.HeaderHeight - SharePicture.StripHeight) / h);
        // A backdrop of its own, the same whatever the window: the game's backdrop is fitted to the window's view.
        var backdrop = new GameObject("SharePictureBackdrop") { layer = PictureLayer };
        backdrop.transform.SetParent(holder.transform, false);
        backdrop.transform.localPosition = new Vector3(0, 0, 10f);
        var backdropSprite = backdrop.AddComponent<SpriteRenderer>();
        backdropSprite.sprite = GameArt.Background;
        backdropSprite.sortingOrder = -999;
        var bounds = GameArt.Background.bounds;
        float viewH = SharePicture.BoardViewUnits, viewW = viewH * w / (h - SharePicture.HeaderHeight - SharePicture.StripHeight);
        float cover = MathF.Max(viewW / bounds.X, viewH / bounds.Y) * 1.02f;
        backdrop.transform.localScale = new Vector3(cover, cover, 1);
        var picture = holder.AddComponent<SharePicture>();
        picture.captureCamera = camera;
        picture.board = board;
        picture.makeQr = ReadableQr;

        var canvasObj = GameObject.CreateUI("SharePictureCanvas", holder.transform);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.renderMode = Canvas.RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        var area = canvasObj.transform;

        var header = Rect("Header", area, Top, new Vector2(0, -SharePicture.HeaderHeight / 2f), new Vector2(w, SharePicture.HeaderHeight));
        header.gameObject.AddComponent<Image>().color = ArtPalette.BackgroundTop;
        picture.titleText = Label(Rect("Title", header, Centre, new Vector2(0, 30), new Vector2(700, 62)), "", 46, ArtPalette.TextLight, 3);
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector2((i - 1) * 76, -34 + (i == 1 ? 6 : 0));
            Picture(Rect("StarUnlit" + i, header, Centre, at, new Vector2(62, 62)), GameArt.StarUnlit);
            picture.litStars.Add(Picture(Rect("StarLit" + i, header, Centre, at, new Vector2(62, 62)), GameArt.StarLit));
        }

        var strip = Rect("Strip", area, Bottom, new Vector2(0, SharePicture.StripHeight / 2f), new Vector2(w, SharePicture.StripHeight));
        strip.gameObject.AddComponent<Image>().color = Color.White;
        Rect("Band", strip, Top, new Vector2(0, -5), new Vector2(w, 10)).gameObject.AddComponent<Image>().color = ArtPalette.BackgroundTop;
        Picture(Rect("Logo", strip, Centre, new Vector2(-300, -4), new Vector2(120, 94)), GameArt.Logo);
        // Two lines: the win, and the level's code to play it.
        picture.lineText = Label(Rect("Line", strip, Centre, new Vector2(-33, 28), new Vector2(400, 110)), "", 30, ArtPalette.Ink);
        picture.scanText = LocalLabel(Rect("Scan", strip, Centre, new Vector2(-33, -62), new Vector2(400, 44)), "share_scan", null, 24, new Color(ArtPalette.Ink.r, ArtPalette.Ink.g, ArtPalette.Ink.b, 0.7f));
        var qr = Rect("QR", strip, Centre, new Vector2(270, 0), new Vector2(190, 190));
        picture.qrImage = qr.gameObject.AddComponent<Image>();
        qr.gameObject.SetActive(false);
        picture.SetQr(ShareQrContent.For(url, null, 0));
        return picture;
    }

    private static string WinLine(SceneContext context)
    {
        var current = context.Game.CurrentLevel;
        var level = current?.levelShowStage ?? 0;
        var line = LocalizationTables.Format("share_line:{0}:{1}", level.ToString(CultureInfo.InvariantCulture), context.Game.move.ToString(CultureInfo.InvariantCulture));
        // The picture carries the level: its code in the caption and, with the moves of the win, in the QR code
        // (ShareQrContent).
        if (current != null && LevelCodes.Of(current) is { } known)
            line += "\n" + LocalizationTables.Format("share_code:{0}:{1}", known.Code, known.Par.ToString(CultureInfo.InvariantCulture));
        return line;
    }

    private static TextCaptureCameraScaler BuildStrip(Transform root, string url)
    {
        var holder = new GameObject("TextCapture");
        holder.transform.SetParent(root, false);
        holder.SetActive(false);
        var camera = holder.AddComponent<Camera>();
        // Only the canvas drawn through it: no world sprites.
        camera.cullingMask = 0;
        camera.backgroundColor = Color.White;
        camera.depth = -10;

        var canvasObj = GameObject.CreateUI(CanvasName, holder.transform);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.renderMode = Canvas.RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;

        var scalerComp = holder.AddComponent<TextCaptureCameraScaler>();
        scaler.referenceResolution = new Vector2(scalerComp.devWidth, scalerComp.devHeight);
        scalerComp.captureCamera = camera;
        scalerComp.captureCanvas = scaler;

        // The design frame is centred; the strip is its lowest part.
        var frame = Rect("Design", canvasObj.transform, Centre, Vector2.Zero, new Vector2(scalerComp.devWidth, scalerComp.devHeight));
        var strip = Rect("Strip", frame, Bottom, new Vector2(0, scalerComp.captureHeight / 2f), new Vector2(scalerComp.captureWidth, scalerComp.captureHeight));
        strip.gameObject.AddComponent<Image>().color = Color.White;
        Rect("Band", strip, Top, new Vector2(0, -5), new Vector2(scalerComp.captureWidth, 10)).gameObject.AddComponent<Image>().color = ArtPalette.BackgroundTop;
        Picture(Rect("Logo", strip, Centre, new Vector2(-300, -4), new Vector2(120, 94)), GameArt.Logo);
        // Two lines: the win, and the level's code to play it.
        scalerComp.lineText = Label(Rect("Line", strip, Centre, new Vector2(-33, 28), new Vector2(400, 110)), "", 30, ArtPalette.Ink);
        LocalLabel(Rect("Scan", strip, Centre, new Vector2(-33, -62), new Vector2(400, 44)), "share_scan", null, 24, new Color(ArtPalette.Ink.r, ArtPalette.Ink.g, ArtPalette.Ink.b, 0.7f));

        // A share of a level shows the level's code (set with its line); the store page is only what a share of
        // no level points to.
        var code = Sprite.Create(QrCodeArt.Make(url.Length > 0 ? url : LevelImport.ShareTag), 100, default, "storeQr");
        scalerComp.googlePlayQRCodeObject = QrObject("GooglePlayQR", strip, code);
        scalerComp.androidQRCodeObject = QrObject("AndroidQR", strip, code);
        scalerComp.iOSQRCodeObject = QrObject("iOSQR", strip, code);
        scalerComp.iOSQRCodeObject.SetActive(false);
        return scalerComp;
    }

    private static GameObject QrObject(string name, Transform strip, Sprite code)
    {
        var rt = Rect(name, strip, Centre, new Vector2(270, 0), new Vector2(190, 190));
        Picture(rt, code);
        return rt.gameObject;
    }
}
