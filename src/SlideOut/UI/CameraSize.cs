using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>Sets the board camera's orthographic size from the screen's aspect, every frame.</summary>
public class CameraSize : Component
{
    public Camera? cameraObj;
    public float sizeCamera = 1f;
    public float aspect = 1f;
    public Vector3 originPosition;
    public Vector3 originBGPosition;
    public float sizeCameraInBoard10x12;

    /// <summary>
    /// The least orthographic size, so that the board and the bars above and below it stay whole in wide windows,
    /// where the aspect rule alone would cut the board off. Zero leaves the aspect rule alone.
    /// </summary>
    public float minSizeCamera;

    /// <summary>Height in canvas units of the banner strip along the bottom that the board keeps clear of; 0 for none.</summary>
    public float bannerHeight;

    /// <summary>The canvas's scaler, which turns <see cref="bannerHeight"/> into pixels.</summary>
    public CanvasScaler? canvasScaler;

    private bool _originKnown;

    protected override void Update()
    {
        cameraObj = Camera.main;
        Initialize();
    }

    public void Initialize()
    {
        aspect = AspectOf(Screen.width, Screen.height);
        float size = SizeFor(aspect, sizeCamera, sizeCameraInBoard10x12);
        if (size < minSizeCamera) size = minSizeCamera;
        if (cameraObj == null) return;
        float f = BannerFraction();
        if (f > 0)
        {
            // Show the same board in the part of the window above the banner: a larger view, moved down by the strip.
            if (!_originKnown)
            {
                originPosition = cameraObj.transform.position;
                _originKnown = true;
            }
            size /= 1f - f;
            cameraObj.transform.position = new Vector3(originPosition.X, originPosition.Y - size * f, originPosition.Z);
        }
        cameraObj.orthographicSize = size;
    }

    /// <summary>The share of the window's height the banner strip takes.</summary>
    public float BannerFraction()
    {
        if (bannerHeight <= 0 || Screen.height <= 0) return 0f;
        float scale = canvasScaler?.ComputeScale(Screen.width, Screen.height) ?? 1f;
        return Math.Clamp(bannerHeight * scale / Screen.height, 0f, 0.5f);
    }

    /// <summary>Height over width rounded to two decimals, halves to even.</summary>
    public static float AspectOf(int width, int height) =>
        width <= 0 ? 1f : (float)Math.Round((double)height / width, 2, MidpointRounding.ToEven);

    /// <summary>
    /// The size for aspect <paramref name="a"/>: tall phones (a &gt; 1.5) scale with the setting, tablets with
    /// 0.97 of it, and near-square or landscape screens get 1.1 added before the aspect is applied.
    /// </summary>
    public static float SizeFor(float a, float sizeCamera, float extra)
    {
        float baseSize = sizeCamera * 1.94f * 0.5f;
        float s;
        if (a > 1.1f && a <= 1.5f) s = baseSize;
        else if (a < 1.1f) s = baseSize + 1.1f;
        else s = sizeCamera;
        return s * a + extra;
    }
}
