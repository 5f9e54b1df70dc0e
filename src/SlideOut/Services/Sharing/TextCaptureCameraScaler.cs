using System.Collections;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Services.Languages;

namespace SlideOut.Services.Sharing;

/// <summary>
/// Renders the strip under a share picture — a line of text and the store page's QR code — with a camera of its
/// own into a render texture, and keeps the captured strip for later shares while its text and the screen stay
/// the same.
/// </summary>
public class TextCaptureCameraScaler : Component
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public TextCaptureCameraScaler? instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public RenderTexture? rt;
    public GameObject? iOSQRCodeObject;
    public GameObject? googlePlayQRCodeObject;
    public GameObject? androidQRCodeObject;

    private static TextCaptureCameraScaler? instance
    {
        get => Scoped.Value.instance;
        set => Scoped.Value.instance = value;
    }

    public float devHeight = 1334;
    public float devWidth = 750;
    public int captureHeight = 210;
    public int captureWidth = 750;
    public bool awakeInit;
    public Texture2D? screenShot;

    /// <summary>The camera that draws the strip, and the strip's canvas (its scaler matches the screen's shape).</summary>
    public Camera? captureCamera;

    public CanvasScaler? captureCanvas;

    /// <summary>The strip's line of text.</summary>
    public Text? lineText;

    private string? _capturedLine;
    private int _capturedW, _capturedH;

    /// <summary>Milliseconds the last render's read of the strip took on the main thread (0 when reused).</summary>
    public double LastReadMs { get; private set; }

    /// <summary>Strips rendered so far (a reused strip is not rendered again).</summary>
    public int Renders { get; private set; }

    public static TextCaptureCameraScaler Instance
    {
        get
        {
            // One of an earlier scene is not this scene's.
            if (instance == null || instance.destroyed || instance.gameObject.World != World.Current)
                instance = World.Current.FindObjectOfType<TextCaptureCameraScaler>(true) ?? throw new InvalidOperationException("the scene has no TextCaptureCameraScaler");
            var found = instance;
            found.SetUp();
            return found;
        }
    }

    protected override void Awake()
    {
        if (instance == null || instance.destroyed || instance.gameObject.World != gameObject.World) instance = this;
        SetUp();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        rt?.Release();
    }

    /// <summary>Fits the strip's canvas and camera to the screen and sizes the texture to it (once).</summary>
    public void SetUp()
    {
        if (awakeInit) return;
        awakeInit = true;
        FitToScreen();
        ShowCodesByLanguage();
    }

    private void FitToScreen()
    {
        float aspect = Screen.width / (float)Screen.height;
        if (captureCanvas != null && captureCamera != null)
        {
            if (devWidth <= devHeight * aspect)
            {
                captureCanvas.matchWidthOrHeight = 1;
                captureCamera.orthographicSize = devHeight / 2;
            }
            else
            {
                captureCanvas.matchWidthOrHeight = 0;
                captureCamera.orthographicSize = MathF.Ceiling(devWidth / (aspect * 2));
            }
        }
        if (rt == null) rt = new RenderTexture(Screen.width, Screen.height) { name = "TextCapture" };
        else rt.Resize(Screen.width, Screen.height);
        if (captureCamera != null) captureCamera.targetTexture = rt;
    }

    private void ShowCodesByLanguage()
    {
        bool chinese = Language.getInstance().language == Language.SimpleChinese;
        googlePlayQRCodeObject?.SetActive(!chinese);
        androidQRCodeObject?.SetActive(chinese);
    }

    /// <summary>Sets the strip's line; a different line is rendered afresh on the next capture.</summary>
    public void SetLine(string text)
    {
        if (lineText != null) lineText.text = text;
    }

    /// <summary>Where the strip lies on the texture (pixels, lower-left origin): the bottom of the design frame.</summary>
    public Rect getCaptureMainRect() => getCaptureMainRect(Screen.width, Screen.height);

    public Rect getCaptureMainRect(float width, float height)
    {
        float d = devWidth / devHeight, s = width / height;
        if (d < s)
        {
            float k = height / devHeight;
            return new Rect((width - k * devWidth) * 0.5f, 0, k * captureWidth, k * captureHeight);
        }
        if (d > s)
        {
            float k = width / devWidth;
            return new Rect(0, (height - k * devHeight) * 0.5f, k * captureWidth, k * captureHeight);
        }
        return new Rect(0, 0, captureWidth, captureHeight);
    }

    /// <summary>Renders (or reuses) the strip and hands it to <paramref name="onCompletionHandler"/>.</summary>
    public IEnumerator captureTextCoroutine(Action<Texture2D?> onCompletionHandler)
    {
        ShowCodesByLanguage();
        gameObject.SetActive(true);
        if (captureCamera != null) captureCamera.enabled = true;
        string line = lineText?.text ?? "";
        bool stale = screenShot == null || line != _capturedLine || Screen.width != _capturedW || Screen.height != _capturedH;
        if (stale)
        {
            if (rt == null || rt.width != Screen.width || rt.height != Screen.height) FitToScreen();
            var r = getCaptureMainRect();
            // The strip's camera draws into the texture with this frame, once; it is read in the next frame, when
            // that drawing has finished, so that neither frame waits for it.
            yield return WaitForEndOfFrame.Instance;
            if (captureCamera != null) captureCamera.enabled = false;
            yield return null;
            var previous = RenderTexture.active;
            RenderTexture.active = rt;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                var shot = new Texture2D(Math.Max(1, (int)r.width), Math.Max(1, (int)r.height)) { name = "TextCapture" };
                shot.ReadPixels(r, 0, 0);
                shot.Apply();
                screenShot = shot;
                _capturedLine = line;
                _capturedW = Screen.width;
                _capturedH = Screen.height;
                Renders++;
            }
            finally
            {
                LastReadMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                RenderTexture.active = previous;
                // The strip is kept as a small texture; the screen-sized surface is given back until the next render.
                rt?.Release();
            }
        }
        else LastReadMs = 0;
        onCompletionHandler(screenShot);
        disable();
    }

    public void disable()
    {
        if (captureCamera != null) captureCamera.enabled = false;
        gameObject.SetActive(false);
    }
}
