using System.Runtime.CompilerServices;

namespace SlideOut.Engine.UI;

/// <summary>
/// The keyboard's focus over the controls of one scope (the top popup, else the current screen): the arrows move it
/// to the nearest control in that direction, Tab and Shift+Tab go through the controls in reading order, Enter and
/// Space press the focused one. A ring drawn around the focused control shows where it is once a key has moved it; a
/// press of the pointer hides it again.
/// </summary>
public sealed class FocusNavigator
{
    private static readonly ConditionalWeakTable<World, FocusNavigator> Table = new();

    private GameObject? _ring;
    private Transform? _scope;
    private readonly ConditionalWeakTable<Transform, Selectable> _remembered = new();

    private FocusNavigator()
    {
    }

    public static FocusNavigator Of(World world) => Table.GetValue(world, static _ => new FocusNavigator());

    public static FocusNavigator Current => Of(World.Current);

    /// <summary>The nine-sliced ring drawn around the focused control; nothing is drawn without one.</summary>
    public Sprite? ringSprite;

    public Color ringColor = new(1f, 0.85f, 0.25f, 1f);

    /// <summary>How far the ring stands outside the control, in canvas units.</summary>
    public float ringMargin = 14f;

    /// <summary>The focused control, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>True while the ring shows (after the keyboard moved or pressed, until the pointer is pressed).</summary>
    public bool Visible { get; private set; }

    /// <summary>Raised after the focus moved to another control (or to none).</summary>
    public event Action<Selectable?>? Changed;

    /// <summary>The controls of <paramref name="scope"/> a key can reach now, in reading order (top to bottom, then left to right).</summary>
    public List<Selectable> Candidates(Transform scope)
    {
        var found = new List<(Selectable s, Rect r)>();
        Collect(scope, found);
        // Rows first: controls whose centres are within half the smaller height of each other share a row.
        found.Sort((a, b) =>
        {
            float ay = a.r.center.Y, by = b.r.center.Y;
            float band = MathF.Min(a.r.height, b.r.height) * 0.5f;
            if (MathF.Abs(ay - by) > band) return by.CompareTo(ay);
            return a.r.center.X.CompareTo(b.r.center.X);
        });
        return found.ConvertAll(f => f.s);
    }

    /// <summary>Keeps the focus inside <paramref name="scope"/>: when the focused control is gone, hidden or outside, the scope's default takes it.</summary>
    public void Refresh(Transform scope)
    {
        if (!ReferenceEquals(_scope, scope))
        {
            // Back on a scope (a popup closed over its screen): the focus returns to where it was there.
            if (_scope != null && Focused != null) _remembered.AddOrUpdate(_scope, Focused);
            _scope = scope;
            if ((Focused == null || !Reachable(Focused, scope)) && _remembered.TryGetValue(scope, out var before) && Reachable(before, scope))
                SetFocus(before);
        }
        if (Focused != null && Reachable(Focused, scope)) { PlaceRing(); return; }
        SetFocus(DefaultOf(scope));
    }

    /// <summary>Moves the focus to <paramref name="s"/> (null clears it).</summary>
    public void Focus(Selectable? s, bool show = true)
    {
        SetFocus(s);
        if (show) Show();
    }

    /// <summary>Moves the focus to the nearest control in <paramref name="direction"/> (screen space, y up); false when there is none.</summary>
    public bool Move(Vector2 direction, Transform scope)
    {
        Refresh(scope);
        bool wasVisible = Visible;
        Show();
        // The first key only shows where the focus is.
        if (!wasVisible && Focused != null) return true;
        var list = Candidates(scope);
        if (Focused == null) { SetFocus(list.Count > 0 ? list[0] : null); return Focused != null; }
        var from = Canvas.ScreenRectOf(Focused.gameObject.rectTransform!);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        var dir = Vector2.Normalize(direction);
        foreach (var s in list)
        {
            if (ReferenceEquals(s, Focused)) continue;
            var r = Canvas.ScreenRectOf(s.gameObject.rectTransform!);
            var d = r.center - from.center;
            float along = Vector2.Dot(d, dir);
            // Only what lies ahead: beyond the focused control's edge in that direction, or at least its centre.
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Overlapping along the other axis (same row or column) counts as straight ahead.
            bool inLine = dir.X != 0 ? r.yMin < from.yMax && r.yMax > from.yMin : r.xMin < from.xMax && r.xMax > from.xMin;
            float score = along + across * (inLine ? 0.5f : 2f);
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best == null) return false;
        SetFocus(best);
        return true;
    }

    /// <summary>Tab: the next control in reading order, wrapping; Shift+Tab the one before.</summary>
    public bool Cycle(bool backwards, Transform scope)
    {
        Refresh(scope);
        bool wasVisible = Visible;
        Show();
        var list = Candidates(scope);
        if (list.Count == 0) return false;
        if (!wasVisible && Focused != null) return true;
        int i = Focused == null ? -1 : list.IndexOf(Focused);
        int next = i < 0 ? (backwards ? list.Count - 1 : 0) : (i + (backwards ? list.Count - 1 : 1)) % list.Count;
        SetFocus(list[next]);
        return true;
    }

    /// <summary>Presses the focused control as a click would; false when nothing is focused or it cannot be pressed now.</summary>
    public bool Press(Transform scope)
    {
        Refresh(scope);
        Show();
        var s = Focused;
        if (s == null || !s.isActiveAndEnabled || !s.IsInteractable()) return false;
        switch (s)
        {
            case Toggle t:
                t.isOn = !t.isOn;
                return true;
            case IPointerClickHandler click:
                var data = new PointerEventData { pointerPress = s.gameObject, rawPointerPress = s.gameObject };
                click.OnPointerClick(data);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Hides the ring (the pointer was pressed); the focus stays where it was.</summary>
    public void Hide()
    {
        Visible = false;
        PlaceRing();
    }

    private void Show()
    {
        Visible = true;
        PlaceRing();
    }

    private void SetFocus(Selectable? s)
    {
        if (ReferenceEquals(Focused, s)) { PlaceRing(); return; }
        Focused = s;
        PlaceRing();
        Changed?.Invoke(s);
    }

    private Selectable? DefaultOf(Transform scope)
    {
        var list = Candidates(scope);
        Selectable? best = null;
        int bestPriority = int.MinValue;
        foreach (var s in list)
        {
            var mark = s.GetComponent<FocusDefault>();
            if (mark != null && mark.priority > bestPriority) { best = s; bestPriority = mark.priority; }
        }
        return best ?? (list.Count > 0 ? list[0] : null);
    }

    private static bool Reachable(Selectable s, Transform scope)
    {
        if (s.gameObject == null || !s.isActiveAndEnabled || !s.IsInteractable() || s.gameObject.rectTransform == null) return false;
        for (Transform? t = s.transform; t != null; t = t.parent)
            if (ReferenceEquals(t, scope)) return OnScreen(s);
        return false;
    }

    private static bool OnScreen(Selectable s)
    {
        for (Transform? t = s.transform; t != null; t = t.parent)
            foreach (var g in t.gameObject.GetComponents<CanvasGroup>())
                if (g.enabled && g.alpha <= 0.01f) return false;
        var r = Canvas.ScreenRectOf(s.gameObject.rectTransform!);
        // Off the screen (a page glided away, a control slid out) is not reachable.
        if (!(r.width > 0 && r.height > 0 && r.xMax > 0 && r.yMax > 0 && r.xMin < Screen.width && r.yMin < Screen.height)) return false;
        // Nor is what a mask above it clips away (the pages beside the one on show in a wide window).
        for (Transform? t = s.transform.parent; t != null; t = t.parent)
            foreach (var m in t.gameObject.GetComponents<RectMask2D>())
                if (m.enabled && t.gameObject.rectTransform is { } mask && !Canvas.ScreenRectOf(mask).Overlaps(r)) return false;
        return true;
    }

    private static void Collect(Transform t, List<(Selectable, Rect)> into)
    {
        if (!t.gameObject.activeInHierarchy) return;
        foreach (var s in t.gameObject.GetComponents<Selectable>())
            if (s.enabled && s.IsInteractable() && s.gameObject.rectTransform != null && OnScreen(s))
                into.Add((s, Canvas.ScreenRectOf(s.gameObject.rectTransform)));
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    private void PlaceRing()
    {
        if (ringSprite == null) return;
        var target = Visible ? Focused : null;
        if (target == null || target.gameObject == null || target.gameObject.rectTransform == null)
        {
            if (_ring != null) _ring.SetActive(false);
            return;
        }
        if (_ring == null || _ring.transform == null)
        {
            _ring = GameObject.CreateUI("FocusRing", target.gameObject.rectTransform);
            var image = _ring.AddComponent<Image>();
            image.raycastTarget = false;
        }
        var img = _ring.GetComponent<Image>()!;
        img.sprite = ringSprite;
        img.type = Image.Type.Sliced;
        img.color = ringColor;
        var rt = _ring.rectTransform!;
        if (!ReferenceEquals(rt.parent, target.gameObject.rectTransform)) rt.SetParent(target.gameObject.rectTransform, false);
        rt.SetAsLastSibling();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(-ringMargin, -ringMargin);
        rt.offsetMax = new Vector2(ringMargin, ringMargin);
        rt.localScale = Vector3.One;
        _ring.SetActive(true);
    }
}
