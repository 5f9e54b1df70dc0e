/*
 * Turns the screen's safe area into anchor fractions on enabling, then polls each frame and
 * rewrites them only when the area or screen size differs from the last applied.
 */
namespace SlideOut.Engine.UI;

/// <summary>Keeps its rectangle inside the screen's safe area (clear of notches and system bars), also after changes.</summary>
public class SafeArea : Component
{
    private Rect _applied = new(-1, -1, -1, -1);
    private int _w = -1, _h = -1;

    protected internal override void OnEnable() => Apply(true);

    protected internal override void Update() => Apply(false);

    private void Apply(bool force)
    {
        var safe = Screen.safeArea;
        if (!force && safe == _applied && Screen.width == _w && Screen.height == _h) return;
        _applied = safe;
        _w = Screen.width;
        _h = Screen.height;
        var rt = gameObject.rectTransform ?? throw new InvalidOperationException($"SafeArea on '{name}' needs a UI object (a RectTransform).");
        // Anchors are fractions of the parent, so the parent must span the whole screen: yMin 120
        // of 2400 pixels gives 0.05.
        rt.anchorMin = new Vector2(safe.xMin / _w, safe.yMin / _h);
        rt.anchorMax = new Vector2(safe.xMax / _w, safe.yMax / _h);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }
}
