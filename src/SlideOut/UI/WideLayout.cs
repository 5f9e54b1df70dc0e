using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>
/// Gives a screen a second arrangement for windows wider than tall. The placements the screen was built with are
/// the tall arrangement, kept as they were; each rectangle named here gets a wide placement (worked out from the
/// canvas's size in design units), objects can be shown in one arrangement only, and <see cref="arranged"/> lets
/// the screen change what placements cannot (a grid's columns, a list's spacing). It follows the window as it
/// is resized, whenever the screen is on show.
/// </summary>
public class WideLayout : Component
{
    /// <summary>A window at least this much wider than tall takes the wide arrangements.</summary>
    public const float WideAspect = 1.2f;

    /// <summary>The canvas's scaler, whose scale turns the window's pixels into design units.</summary>
    public CanvasScaler? scaler;

    /// <summary>Called with the arrangement taken (true: wide) and the canvas's size in design units, after the placements.</summary>
    public Action<bool, Vector2>? arranged;

    private readonly List<Entry> _entries = new();
    private readonly List<GameObject> _wideOnly = new();
    private readonly List<GameObject> _tallOnly = new();
    private int _w = -1, _h = -1;

    /// <summary>Whether the wide arrangement is on show.</summary>
    public bool IsWide { get; private set; }

    /// <summary>Whether a window of <paramref name="width"/> × <paramref name="height"/> pixels takes the wide arrangements.</summary>
    public static bool IsWideWindow(int width, int height) => height > 0 && width >= height * WideAspect;

    /// <summary>
    /// The canvas's size in design units for a window of <paramref name="width"/> × <paramref name="height"/>
    /// pixels under <paramref name="scaler"/>.
    /// </summary>
    public static Vector2 CanvasSize(CanvasScaler? scaler, int width, int height)
    {
        float scale = scaler?.ComputeScale(width, height) ?? 1f;
        return new Vector2(width / scale, height / scale);
    }

    /// <summary>Places <paramref name="rt"/> by <paramref name="wide"/> in wide windows; its placement now is its tall one.</summary>
    public void Place(RectTransform rt, Func<Vector2, UiPlacement> wide)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(wide);
        _entries.Add(new Entry(rt, UiPlacement.Of(rt), wide));
        _w = -1;
    }

    /// <summary>Places <paramref name="rt"/> at <paramref name="wide"/> in wide windows.</summary>
    public void Place(RectTransform rt, UiPlacement wide) => Place(rt, _ => wide);

    /// <summary>Shows <paramref name="obj"/> in the wide arrangement only.</summary>
    public void WideOnly(GameObject obj)
    {
        _wideOnly.Add(obj);
        _w = -1;
    }

    /// <summary>Shows <paramref name="obj"/> in the tall arrangement only.</summary>
    public void TallOnly(GameObject obj)
    {
        _tallOnly.Add(obj);
        _w = -1;
    }

    protected override void OnEnable() => Apply(true);

    protected override void Update() => Apply(false);

    /// <summary>Arranges the screen for the window's size now, also when it has not changed.</summary>
    public void Apply(bool force)
    {
        if (!force && Screen.width == _w && Screen.height == _h) return;
        _w = Screen.width;
        _h = Screen.height;
        bool wide = IsWideWindow(_w, _h);
        var canvas = CanvasSize(scaler, _w, _h);
        IsWide = wide;
        foreach (var e in _entries) (wide ? e.Wide(canvas) : e.Tall).ApplyTo(e.Target);
        foreach (var obj in _wideOnly) obj.SetActive(wide);
        foreach (var obj in _tallOnly) obj.SetActive(!wide);
        arranged?.Invoke(wide, canvas);
    }

    private readonly record struct Entry(RectTransform Target, UiPlacement Tall, Func<Vector2, UiPlacement> Wide);
}
