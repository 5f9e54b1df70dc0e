using System.Collections;
using System.Diagnostics;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Engine.Localization;
using SlideOut.Engine.PlatformServices;
using SlideOut.Framework;
using SlideOut.Services.Sharing;
using SlideOut.Services.Toasts;

namespace SlideOut.Services.Bridges;

/// <summary>
/// The iOS side of the device services: a few device queries, and the share picture as Base64 JPEG in
/// <see cref="imageDataString"/>. What the Share control shares is <see cref="SharePicture"/> (the won board at a
/// fixed size); <see cref="captureScreenToShare"/> still stacks the screen over the strip. Encoding (and the
/// merging of the latter) runs on a worker thread, so the game's frames go on meanwhile.
/// </summary>
public class iOSUtil : Component
{
    public const string ScreenShotFileName = "ScreensShot.png";
    public const int JpegQuality = 85;

    // What a share leaves behind lives with the world (ShareState), so a new scene starts with none of an earlier one's.
    private static ShareState State => ServiceRegistry.Current.Find<ShareState>() ?? ServiceRegistry.Current.Set(new ShareState());

    /// <summary>The store page the strip's QR code leads to.</summary>
    public static string url { get => State.url; set => State.url = value; }

    public static string imagePath { get => State.imagePath; set => State.imagePath = value; }

    public static string? imageDataString { get => State.imageDataString; set => State.imageDataString = value; }

    public static Coroutine? m_takeScreenShotCoroutine { get => State.screenShotRoutine; set => State.screenShotRoutine = value; }

    public static Coroutine? m_takeCaptureTextCoroutine { get => State.captureTextRoutine; set => State.captureTextRoutine = value; }

    /// <summary>The JPEG of the last prepared share picture.</summary>
    public static byte[]? lastPicture { get => State.lastPicture; private set => State.lastPicture = value; }

    /// <summary>Where the share sheet put the last picture, or null before the first.</summary>
    public static string? lastShareFile { get => State.lastShareFile; private set => State.lastShareFile = value; }

    /// <summary>Milliseconds from the share press to the picture written by the share sheet, last time.</summary>
    public static double lastShareMs { get => State.lastShareMs; private set => State.lastShareMs = value; }

    /// <summary>Milliseconds the main thread spent reading the screen for the last share picture.</summary>
    public static double lastScreenReadMs { get => State.lastScreenReadMs; private set => State.lastScreenReadMs = value; }

    /// <summary>When the worker started and what each of its steps took, for the last share picture.</summary>
    public static string lastWorkerSteps { get => State.lastWorkerSteps; private set => State.lastWorkerSteps = value; }

    private static long _pressedAt { get => State.pressedAt; set => State.pressedAt = value; }

    private static Task<(byte[] jpeg, string base64, string? file)>? _job { get => State.job; set => State.job = value; }

    private static string? _shareCaption { get => State.shareCaption; set => State.shareCaption = value; }

    private static Coroutine? _shareRoutine { get => State.shareRoutine; set => State.shareRoutine = value; }

    /// <summary>True while a share picture is being prepared.</summary>
    public static bool IsSharing => _shareRoutine is { IsRunning: true };

    protected override void Start()
    {
        imagePath = Platform.persistentDataPath + "/" + ScreenShotFileName;
    }

    public static string getCurIOSLang() => "zh-Hans";

    public static string specicalDeviceUUID() => AndroidUtil.getSpecicalDeviceUUID ?? "";

    public static bool isRealAd() => AndroidUtil.isRealAd != 0;

    public static void copyTextToClipboard(string targetString)
    {
    }

    public static void createAndLoadTCRewardVideoAd()
    {
    }

    public static void showTCRewardVideoAd()
    {
    }

    public static void inAppEvaluate()
    {
    }

    public static bool isTCRewardAdReady() => false;

    public static void ShareTest() => initSetting.Instance.StartCoroutine(captureScreenToShare());

    private static Coroutine? _pictureAhead { get => State.pictureAhead; set => State.pictureAhead = value; }

    /// <summary>
    /// Gets a share with <paramref name="line"/> ready before it is asked for: the share picture is drawn (and read
    /// a frame later) now, so that the Share press only encodes it. Nothing is shared.
    /// </summary>
    public static void PrepareShare(string line)
    {
        if (IsSharing || _pictureAhead is { IsRunning: true }) return;
        // The toast that names the file is painted too: it first shows right after the share.
        if (FlowingTipsScript.Instance is { } toast) _ = PaintAhead.Pictures(toast.gameObject);
        var picture = SharePicture.Instance;
        picture.SetLine(line);
        _pictureAhead = initSetting.Instance.StartCoroutine(picture.Capture(_ => { }));
    }

    /// <summary>Gives back what <see cref="PrepareShare"/> held, when no share is coming.</summary>
    public static void ForgetPreparedShare()
    {
        if (!IsSharing) ScreenCapture.ReleasePrepared();
    }

    /// <summary>
    /// The Share control: draws the share picture (the won board, the level and stars, <paramref name="line"/> and
    /// the QR code, at its own fixed size) and hands it to the platform's share sheet (a file on the desktop), then
    /// tells the player where it went. A press while a picture is being prepared is ignored.
    /// </summary>
    public static void Share(string line)
    {
        if (IsSharing) return;
        _pressedAt = Stopwatch.GetTimestamp();
        _shareRoutine = initSetting.Instance.StartCoroutine(ShareRoutine(line));
    }

    private static IEnumerator ShareRoutine(string line)
    {
        try
        {
            _shareCaption = line;
            long pressed = _pressedAt;
            var picture = SharePicture.Instance;
            picture.SetLine(line);
            while (_pictureAhead is { IsRunning: true }) yield return null;
            Texture2D? shot = null;
            yield return picture.Capture(t => shot = t);
            lastScreenReadMs = picture.LastReadMs;
            var job = Task.Run(() => Encode(shot!, line, pressed));
            _job = job;
            initSetting.Instance.StartCoroutine(Publish(job));
            while (!job.IsCompleted) yield return null;
            if (job.IsFaulted)
            {
                var error = job.Exception!.GetBaseException();
                EngineConsole.LogError("The share picture could not be made: " + error.Message);
                FlowingTipsScript.Show(error.Message);
                yield break;
            }
            EngineConsole.Log($"share picture on disk {lastShareMs:0} ms after the press: {job.Result.file} (main thread: picture {(picture.LastReadMs > 0 ? $"read {picture.LastReadMs:0.0} ms" : "made before the press")}; {lastWorkerSteps})");
            if (job.Result.file != null) FlowingTipsScript.Show(LocalizationTables.Format("share_saved:{0}", job.Result.file));
        }
        finally
        {
            _shareCaption = null;
            _pressedAt = 0;
        }
    }

    /// <summary>The worker's part of a share: the picture encoded and handed to the share sheet.</summary>
    public static (byte[] jpeg, string base64, string? file) Encode(Texture2D picture, string? caption, long pressedAt = 0)
    {
        long t0 = Stopwatch.GetTimestamp();
        var jpeg = picture.EncodeToJPG(JpegQuality);
        long t1 = Stopwatch.GetTimestamp();
        string? file = caption == null ? null : ShareSheet.Active.Share(jpeg, caption);
        if (pressedAt != 0)
        {
            lastShareMs = Stopwatch.GetElapsedTime(pressedAt).TotalMilliseconds;
            lastWorkerSteps = FormattableString.Invariant(
                $"worker from {Stopwatch.GetElapsedTime(pressedAt, t0).TotalMilliseconds:0} ms: JPEG {Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds:0.0}, file {Stopwatch.GetElapsedTime(t1).TotalMilliseconds:0.0} ms");
        }
        return (jpeg, Convert.ToBase64String(jpeg), file);
    }

    /// <summary>
    /// Screenshot plus strip, merged; <see cref="imageDataString"/> ← the Base64 JPEG once the worker is done. The
    /// strip's camera draws into its texture in the same frame the screen is captured, so both are read at the
    /// end of that one frame.
    /// </summary>
    public static IEnumerator captureScreenToShare()
    {
        var host = initSetting.Instance;
        Texture2D? top = null, bottom = null;
        bool stripDone = false;
        _job = null;
        string? caption = _shareCaption;
        long pressed = _pressedAt != 0 ? _pressedAt : Stopwatch.GetTimestamp();
        void Join()
        {
            if (top == null || !stripDone || bottom == null || _job != null) return;
            var job = Task.Run(() => Prepare(top, bottom, caption, pressed));
            _job = job;
            host.StartCoroutine(Publish(job));
        }
        m_takeScreenShotCoroutine = host.StartCoroutine(CaptureScreen(t =>
        {
            top = t;
            Join();
        }));
        m_takeCaptureTextCoroutine = host.StartCoroutine(StripAfterPrepared(strip =>
        {
            bottom = strip;
            stripDone = true;
            Join();
        }));
        yield return m_takeScreenShotCoroutine;
    }

    /// <summary>The strip (reused when its line and the screen are the same).</summary>
    private static IEnumerator StripAfterPrepared(Action<Texture2D?> handler)
    {
        yield return TextCaptureCameraScaler.Instance.captureTextCoroutine(handler);
    }

    private static IEnumerator Publish(Task<(byte[] jpeg, string base64, string? file)> job)
    {
        while (!job.IsCompleted) yield return null;
        if (job.IsCompletedSuccessfully)
        {
            lastPicture = job.Result.jpeg;
            imageDataString = job.Result.base64;
            if (job.Result.file != null) lastShareFile = job.Result.file;
        }
    }

    private static int _warmedUp;

    /// <summary>
    /// Runs the worker's part once on a small picture in the background, so that the first share does not wait
    /// for the JPEG encoder's native library to be loaded. Once a process.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warmedUp, 1) != 0) return;
        Task.Run(() => Prepare(new Texture2D(16, 16), new Texture2D(16, 4), caption: null));
    }

    /// <summary>The worker's part: the screenshot scaled to leave room for the strip, stacked, encoded and shared.</summary>
    public static (byte[] jpeg, string base64, string? file) Prepare(Texture2D top, Texture2D bottom, string? caption, long pressedAt = 0)
    {
        long t0 = Stopwatch.GetTimestamp();
        float factor = (top.height - bottom.height) / (float)top.height;
        var merged = mergeTexture(top, bottom, Math.Max(1, (int)(top.width * factor)), Math.Max(1, (int)(top.height * factor)));
        long t1 = Stopwatch.GetTimestamp();
        var jpeg = merged.EncodeToJPG(JpegQuality);
        long t2 = Stopwatch.GetTimestamp();
        string? file = caption == null ? null : ShareSheet.Active.Share(jpeg, caption);
        if (pressedAt != 0)
        {
            lastShareMs = Stopwatch.GetElapsedTime(pressedAt).TotalMilliseconds;
            lastWorkerSteps = FormattableString.Invariant(
                $"worker from {Stopwatch.GetElapsedTime(pressedAt, t0).TotalMilliseconds:0} ms: merge {Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds:0.0}, JPEG {Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds:0.0}, file {Stopwatch.GetElapsedTime(t2).TotalMilliseconds:0.0} ms");
        }
        return (jpeg, Convert.ToBase64String(jpeg), file);
    }

    private static IEnumerator CaptureScreen(Action<Texture2D> handler)
    {
        yield return WaitForEndOfFrame.Instance;
        long t0 = Stopwatch.GetTimestamp();
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        lastScreenReadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        handler(shot);
    }

    /// <summary>The screen as a JPEG file in the persistent folder.</summary>
    public static IEnumerator captureScreenToDisk()
    {
        yield return WaitForEndOfFrame.Instance;
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        const int scale = 1;
        var folder = Platform.persistentDataPath;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(folder + "/screenShot" + scale + ".jpg", shot.EncodeToJPG(JpegQuality));
        EngineConsole.Log("Application.persistentDataPath:" + folder);
    }

    /// <summary>A full-screen PNG in the persistent folder, read back; <see cref="imageDataString"/> ← its Base64 PNG.</summary>
    public static IEnumerator ShareScreenShot()
    {
        yield return new WaitForSeconds(1);
        Directory.CreateDirectory(Platform.persistentDataPath);
        ScreenCapture.CaptureScreenshot(Platform.persistentDataPath + "/" + ScreenShotFileName);
        yield return new WaitForSeconds(1);
        var path = imagePath.Length > 0 ? imagePath : Platform.persistentDataPath + "/" + ScreenShotFileName;
        using var request = WebRequest.Get(new Uri(path).AbsoluteUri);
        var op = request.SendWebRequest();
        while (!op.isDone) yield return null;
        if (request.error != null || request.data == null)
        {
            EngineConsole.LogError($"The screenshot '{path}' could not be read: {request.error}");
            yield break;
        }
        var tex = Texture2D.Decode(request.data, ScreenShotFileName);
        imageDataString = Convert.ToBase64String(tex.EncodeToPNG());
    }

    public static void AttachImage(Texture2D? texture) =>
        imageDataString = texture == null ? null : Convert.ToBase64String(texture.EncodeToJPG(JpegQuality));

    /// <summary>
    /// <paramref name="textureTop"/> centred above <paramref name="textureBottom"/>, on a picture as wide as the
    /// bottom one and as tall as both; what neither covers is white (a JPEG has no transparency).
    /// </summary>
    public static Texture2D mergeTexture(Texture2D textureTop, Texture2D textureBottom) =>
        mergeTexture(textureTop, textureBottom, textureTop.width, textureTop.height);

    /// <summary>
    /// As <see cref="mergeTexture(Texture2D, Texture2D)"/> with the top picture scaled (bilinear) to
    /// <paramref name="topWidth"/> × <paramref name="topHeight"/> as it is placed: one pass over the pixels
    /// instead of a scaled copy and a merge.
    /// </summary>
    public static Texture2D mergeTexture(Texture2D textureTop, Texture2D textureBottom, int topWidth, int topHeight)
    {
        if (topWidth <= 0 || topHeight <= 0) throw new ArgumentOutOfRangeException(nameof(topWidth), $"Top picture size {topWidth}x{topHeight} must be positive.");
        int w = textureBottom.width, h = topHeight + textureBottom.height;
        // Every byte is written below: the margins white, the rest by the two pictures.
        var px = GC.AllocateUninitializedArray<byte>(w * h * 4);
        int x0 = (w - topWidth) / 2;
        int left = Math.Max(0, x0), right = Math.Max(left, Math.Min(w, x0 + topWidth));
        var spx = textureTop.pixels;
        bool scaled = topWidth != textureTop.width || topHeight != textureTop.height;
        bool scaleInPlace = scaled && x0 >= 0;
        // A top picture wider than the bottom one is cut at both sides: scaled whole first, then placed.
        if (scaled && !scaleInPlace) spx = TextureScale.BilinearPixels(spx, textureTop.width, textureTop.height, topWidth, topHeight);
        var bpx = textureBottom.pixels;
        int sx0 = Math.Max(0, -x0), sx1 = Math.Min(topWidth, w - x0);
        // Each band of rows is whitened, scaled or copied by one thread, start to end: these are the first writes
        // to fresh memory, and one hand-over between threads costs less than one a step.
        void Band(int from, int to)
        {
            for (int y = from; y < Math.Min(to, topHeight); y++)
            {
                px.AsSpan(y * w * 4, left * 4).Fill(255);
                px.AsSpan((y * w + right) * 4, (w - right) * 4).Fill(255);
                if (!scaleInPlace && sx1 > sx0)
                    Buffer.BlockCopy(spx, (y * topWidth + sx0) * 4, px, (y * w + x0 + sx0) * 4, (sx1 - sx0) * 4);
            }
            if (scaleInPlace && from < topHeight)
                TextureScale.BilinearRows(spx, textureTop.width, textureTop.height, px, w, x0, 0, topWidth, topHeight, from, Math.Min(to, topHeight));
            for (int y = Math.Max(from, topHeight); y < to; y++)
                Buffer.BlockCopy(bpx, (y - topHeight) * w * 4, px, y * w * 4, w * 4);
        }
        TextureScale.InBands(h, (long)w * h, Band);
        var merged = new Texture2D(w, h, px) { name = "SharePicture" };
        merged.Apply();
        return merged;
    }
}
