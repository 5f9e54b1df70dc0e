using System.Globalization;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.PlatformServices;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Services;
using SlideOut.UI;
using static SlideOut.Scene.GameUi;

namespace SlideOut.Scene;

/// <summary>
/// The device services' part of the scene: the settings of the platform services, the desktop's social service,
/// the iOS bridge component and the share strip — its own camera drawing a canvas (a line of text and the store
/// page's QR code) into a texture, inactive until a share picture is made.
/// </summary>
public sealed class ShareInstaller : ISceneInstaller
{
    public const string CanvasName = "TextCaptureCanvas";

    public void Install(SceneContext context)
    {
        var settings = ServiceSettings.Load();
        iOSUtil.url = settings.StorePageUrl;
        Social.Active = new DesktopSocialPlatform(settings.Social);

        var util = new GameObject("iOSUtil");
        util.transform.SetParent(context.Root.transform, false);
        util.AddComponent<iOSUtil>();

        BuildStrip(context.Root.transform, settings.StorePageUrl);
        iOSUtil.WarmUp();
        // Made now, so that the desktop's sheet has found the pictures folder before the first share.
        _ = ShareSheet.Active;
        context.Stats.Add("share_file", () => iOSUtil.lastShareFile ?? "none");
        // From the Share press to the picture on disk.
        context.Stats.AddFrames("share", () => iOSUtil.IsSharing, FrameReport.MaxAndFirst);
    }

    /// <summary>The Share control of the win popup: the level and moves on the strip under the screen.</summary>
    public static void ShareWin(SceneContext context) => iOSUtil.Share(WinLine(context));

    /// <summary>Gets the share of the win on show ready before its control is pressed.</summary>
    public static void PrepareShareWin(SceneContext context) => iOSUtil.PrepareShare(WinLine(context));

    private static string WinLine(SceneContext context)
    {
        var current = context.Game.CurrentLevel;
        var level = current?.levelShowStage ?? 0;
        var line = LocalizationTables.Format("share_line:{0}:{1}", level.ToString(CultureInfo.InvariantCulture), context.Game.move.ToString(CultureInfo.InvariantCulture));
        // The picture carries the level: its code in the caption and, with the moves of the win, in the QR code.
        if (current != null && LevelCodes.Of(current) is { } known)
        {
            ShowQr(TextCaptureCameraScaler.Instance, LevelImport.ShareText(known.Board, known.Par, null, context.Game.move));
            line += "\n" + LocalizationTables.Format("share_code:{0}:{1}", known.Code, known.Par.ToString(CultureInfo.InvariantCulture));
        }
        return line;
    }

    // The strip's second label: it invites to scan the level once the code is a level's.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<TextCaptureCameraScaler, Text> ScanLabels = new();

    // The QR code last drawn, so that sharing the same level again draws nothing new.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<TextCaptureCameraScaler, string> QrText = new();

    /// <summary>Puts the QR code of <paramref name="text"/> on the strip's code objects.</summary>
    private static void ShowQr(TextCaptureCameraScaler strip, string text)
    {
        if (QrText.TryGetValue(strip, out var shown) && shown == text) return;
        QrText.AddOrUpdate(strip, text);
        // Some layouts of a code fool a reader's detector: a space more (which the reader ignores) makes another.
        var picture = QrCodeArt.Make(text);
        for (int tries = 0; tries < 4 && SharePictureReader.ReadText(picture)?.Trim() != text; tries++)
            picture = QrCodeArt.Make(text += " ");
        var code = Sprite.Create(picture, 100, default, "levelQr");
        foreach (var holder in new[] { strip.googlePlayQRCodeObject, strip.androidQRCodeObject, strip.iOSQRCodeObject })
            if (holder?.GetComponentInChildren<Image>(true) is { } image) image.sprite = code;
        if (ScanLabels.TryGetValue(strip, out var scan)) LocalizedText.Keep(scan, "share_scan_level");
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
        var scan = LocalLabel(Rect("Scan", strip, Centre, new Vector2(-33, -62), new Vector2(400, 44)), "share_scan", null, 24, new Color(ArtPalette.Ink.r, ArtPalette.Ink.g, ArtPalette.Ink.b, 0.7f));
        ScanLabels.AddOrUpdate(scalerComp, scan);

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
