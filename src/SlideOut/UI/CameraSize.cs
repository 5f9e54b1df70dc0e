using SlideOut.Engine;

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
        if (cameraObj != null) cameraObj.orthographicSize = size;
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
