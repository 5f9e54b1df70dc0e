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

    /// <summary>World size of the board with its frame, which a wide window shows as large as its height allows.</summary>
    public float boardWorldSize = 6.84f;

    /// <summary>World point the board's middle is at.</summary>
    public Vector2 boardCentre = new(3f, 3f);

    /// <summary>Whether the last fit was the wide window's, with the board beside the controls.</summary>
    public bool sideBySide;

    private bool _originKnown;

    protected override void Update()
    {
        cameraObj = Camera.main;
        Initialize();
    }

    public void Initialize()
    {
        if (cameraObj != null && !_originKnown)
        {
            originPosition = cameraObj.transform.position;
            _originKnown = true;
        }
        if (cameraObj != null && WideLayout.IsWideWindow(Screen.width, Screen.height))
        {
            FitSideBySide(cameraObj);
            return;
        }
        if (cameraObj != null && sideBySide) cameraObj.transform.position = originPosition;
        sideBySide = false;
        aspect = AspectOf(Screen.width, Screen.height);
        float size = SizeFor(aspect, sizeCamera, sizeCameraInBoard10x12);
        if (size < minSizeCamera) size = minSizeCamera;
        if (cameraObj == null) return;
        float f = BannerFraction();
        if (f > 0)
        {
            // Show the same board in the part of the window above the banner: a larger view, moved down by the strip.
            size /= 1f - f;
            cameraObj.transform.position = new Vector3(originPosition.X, originPosition.Y - size * f, originPosition.Z);
        }
        cameraObj.orthographicSize = size;
    }

    // The board in the left part of the window, as the game screen's wide arrangement leaves it room.
    private void FitSideBySide(Camera camera)
    {
        sideBySide = true;
        var canvas = WideLayout.CanvasSize(canvasScaler, Screen.width, Screen.height);
        float banner = bannerHeight > 0 ? MathF.Min(bannerHeight, canvas.Y / 2) : 0f;
        var layout = SideBySide.For(canvas.X, canvas.Y - banner);
        float perUnit = boardWorldSize / MathF.Max(1f, layout.BoardSide);
        camera.orthographicSize = canvas.Y / 2 * perUnit;
        camera.transform.position = new Vector3(boardCentre.X - layout.BoardCentre.X * perUnit, boardCentre.Y - (banner / 2 + layout.BoardCentre.Y) * perUnit, originPosition.Z);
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
