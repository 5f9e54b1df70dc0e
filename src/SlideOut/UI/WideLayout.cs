using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>
/// Gives a screen a second arrangement for windows clearly wider than tall (<see cref="WideAspect"/>). The placements the screen was built with are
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

    /// <summary>
    /// Called once before the first arrangement of a shown screen, when every feature has added its pieces: the
    /// place to name rectangles that other installers put on the screen.
    /// </summary>
    public Action? prepare;

    /// <summary>Called with the arrangement taken (true: wide) and the canvas's size in design units, after the placements.</summary>
    public Action<bool, Vector2>? arranged;

    private readonly List<Entry> _entries = new();
    private readonly List<GameObject> _wideOnly = new();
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

    /// <summary>Places <paramref name="rt"/> at <paramref name="tall"/> in tall windows and by <paramref name="wide"/> in wide ones.</summary>
    public void Place(RectTransform rt, UiPlacement tall, Func<Vector2, UiPlacement> wide)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(wide);
        _entries.Add(new Entry(rt, tall, wide));
        _w = -1;
    }

    /// <summary>
    /// Places two groups of rectangles side by side in wide windows. Each group keeps its pieces' places relative
    /// to one another (grown by its scale); its middle goes to the middle of its half of the window (a quarter of
    /// the canvas in from the side, at most <paramref name="reach"/> from the centre), at height
    /// <paramref name="leftY"/> or <paramref name="rightY"/>. The pieces are read as they stand now in the tall
    /// column: each anchored at one point of a parent that spans the canvas.
    /// </summary>
    public void Halves(IEnumerable<RectTransform> left, float leftScale, IEnumerable<RectTransform> right, float rightScale,
        float reach = 900f, float leftY = 0f, float rightY = 0f)
    {
        Group(left.ToList(), -1, leftScale, reach, leftY);
        Group(right.ToList(), 1, rightScale, reach, rightY);
    }

    private void Group(List<RectTransform> pieces, int side, float scale, float reach, float y0)
    {
        if (pieces.Count == 0) return;
        var places = pieces.Select(rt =>
        {
            var p = UiPlacement.Of(rt);
            if (p.AnchorMin != p.AnchorMax) throw new InvalidOperationException($"'{rt.name}' is stretched: only rectangles anchored at a point move between the arrangements.");
            var centre = new Vector2(p.Position.X + (0.5f - p.Pivot.X) * p.Size.X,
                (p.AnchorMin.Y - 0.5f) * DesignHeight + p.Position.Y + (0.5f - p.Pivot.Y) * p.Size.Y);
            return (rt, p, centre);
        }).ToList();
        float top = places.Max(q => q.centre.Y + q.p.Size.Y * 0.5f), bottom = places.Min(q => q.centre.Y - q.p.Size.Y * 0.5f);
        float l = places.Min(q => q.centre.X - q.p.Size.X * 0.5f), r = places.Max(q => q.centre.X + q.p.Size.X * 0.5f);
        var middle = new Vector2((l + r) / 2, (top + bottom) / 2);
        // Grown as asked, but never beyond its half of the window, which is narrow in the least wide windows.
        float width = MathF.Max(1f, r - l);
        float Fit(Vector2 canvas) => MathF.Min(scale, (canvas.X / 2 - 2 * EdgeMargin) / width);
        foreach (var (rt, tall, centre) in places)
        {
            var offset = centre - middle;
            _entries.Add(new Entry(rt, tall,
                canvas => UiPlacement.Centred(new Vector2(side * MathF.Min(canvas.X / 4, reach) + offset.X * Fit(canvas), y0 + offset.Y * Fit(canvas)), tall.Size),
                rt.localScale, canvas => new Vector3(Fit(canvas), Fit(canvas), 1f)));
        }
        _w = -1;
    }

    /// <summary>Space kept clear at a window's edges, in design units.</summary>
    public const float EdgeMargin = 40f;

    /// <summary>
    /// Places a screen's back control at the top left of the left half that <see cref="Halves"/> lays out
    /// (<paramref name="halfWidth"/> in from that half's middle), at its height now.
    /// </summary>
    public void BackAtLeft(RectTransform back, float halfWidth, float reach = 900f)
    {
        ArgumentNullException.ThrowIfNull(back);
        var tall = UiPlacement.Of(back);
        Place(back, canvas => tall with
        {
            Position = new Vector2(MathF.Max(-MathF.Min(canvas.X / 4, reach) - halfWidth, -canvas.X / 2 + EdgeMargin) + tall.Size.X / 2, tall.Position.Y),
        });
    }

    /// <summary>Height of the design's column, which a wide window's canvas always has (it matches the height).</summary>
    private const float DesignHeight = 1920f;

    /// <summary>Places <paramref name="rt"/> at <paramref name="wide"/> in wide windows.</summary>
    public void Place(RectTransform rt, UiPlacement wide) => Place(rt, _ => wide);

    /// <summary>Shows <paramref name="obj"/> in the wide arrangement only.</summary>
    public void WideOnly(GameObject obj)
    {
        _wideOnly.Add(obj);
        _w = -1;
    }

    protected override void OnEnable() => Apply(true);

    protected override void Start()
    {
        var once = prepare;
        prepare = null;
        if (once == null) return;
        once();
        Apply(true);
    }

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
        foreach (var e in _entries)
        {
            (wide ? e.Wide(canvas) : e.Tall).ApplyTo(e.Target);
            if (e.WideScale is { } grown) e.Target.localScale = wide ? grown(canvas) : e.TallScale;
        }
        foreach (var obj in _wideOnly) obj.SetActive(wide);
        arranged?.Invoke(wide, canvas);
    }

    private readonly record struct Entry(RectTransform Target, UiPlacement Tall, Func<Vector2, UiPlacement> Wide, Vector3 TallScale = default, Func<Vector2, Vector3>? WideScale = null);
}
