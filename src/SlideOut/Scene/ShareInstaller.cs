using System.Globalization;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.PlatformServices;
using SlideOut.Engine.UI;
using SlideOut.Services;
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
        LeaderboardManager.instance = null;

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
        var level = context.Game.CurrentLevel?.levelShowStage ?? 0;
        return LocalizationTables.Format("share_line:{0}:{1}", level.ToString(CultureInfo.InvariantCulture), context.Game.move.ToString(CultureInfo.InvariantCulture));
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
        scalerComp.lineText = Label(Rect("Line", strip, Centre, new Vector2(-45, 30), new Vector2(380, 64)), "", 30, ArtPalette.Ink);
        Label(Rect("Scan", strip, Centre, new Vector2(-45, -34), new Vector2(380, 50)), LocalizationTables.Get("share_scan"), 24, new Color(ArtPalette.Ink.r, ArtPalette.Ink.g, ArtPalette.Ink.b, 0.7f));

        if (url.Length == 0)
        {
            // Without a store page there is nothing to point to; the strip keeps its text.
            EngineConsole.LogWarning($"No store_page_url in {ServiceSettings.FileName}: the share picture has no QR code.");
            return scalerComp;
        }
        var code = Sprite.Create(QrCodeArt.Make(url), 100, default, "storeQr");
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
