using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.UI;

/// <summary>
/// A screen-space overlay: its rectangle covers the screen (divided by the scaler's factor) and it draws the
/// graphics of its subtree in hierarchy order, parents before children, after the cameras. Canvas groups fade
/// and block subtrees; rectangle masks clip them. A canvas nested in another draws as part of it unless it
/// overrides the sorting.
/// </summary>
public class Canvas : Component, IRenderPass
{
    public enum RenderMode
    {
        /// <summary>Drawn over the frame, after the cameras.</summary>
        ScreenSpaceOverlay,

        /// <summary>Drawn through <see cref="worldCamera"/>: into its target texture when it has one, and not at
        /// all while that camera is off. Lays out at the screen's size, so the texture is made that size.</summary>
        ScreenSpaceCamera,
    }

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>
    /// Smallest height in screen pixels text of this canvas is drawn at (0: none): in a small or short window a
    /// label whose design size (or best fit) would come out smaller is drawn this large instead, so it stays
    /// readable.
    /// </summary>
    public float minTextPixels;

    /// <summary>The floor of the canvas being drawn, for its texts.</summary>
    internal static float DrawingMinTextPixels
    {
        get => _drawingMinTextPixels;
        private set => _drawingMinTextPixels = value;
    }

    // The drawing state below belongs to the canvas being drawn on this thread: two worlds may draw at once.
    [ThreadStatic] private static float _drawingMinTextPixels;

    /// <summary>The camera a <see cref="RenderMode.ScreenSpaceCamera"/> canvas is drawn through.</summary>
    public Camera? worldCamera;

    private int _sortingOrder;
    private bool _registered;
    private float _scale = 1f;
    private int _lastW = -1, _lastH = -1;
    private UiState? _state;

    // True while a picture (or a canvas drawn through a camera into its texture) is being drawn: pictures of
    // subtrees are then drawn as usual, since render textures do not nest.
    [ThreadStatic] private static bool _intoTexture;

    // Masks' rectangles (renderer space) from the root down, and how many of them the renderer clips to now. A
    // mask's clip reaches the renderer only when a graphic under it draws: a clip is a break in the backend's
    // batch (software GL then waits for everything drawn so far), and a subtree drawn as a cropped picture
    // needs none.
    [ThreadStatic] private static List<Rect>? _pendingClips;
    [ThreadStatic] private static int _appliedClips;

    private static List<Rect> PendingClips => _pendingClips ??= new();

    // Pictures made ahead (RenderCache.prepare) in this canvas's drawing so far, and at most how many a frame.
    [ThreadStatic] private static int _prepared;
    private const int PreparedPerFrame = 1;

    /// <summary>A cached subtree larger than this many screens on a side is drawn as usual.</summary>
    private const int MaxCacheScreens = 2;

    /// <summary>Draw as a separate layer even when nested in another canvas.</summary>
    public bool overrideSorting;

    /// <summary>Higher orders draw later, on top, and get the pointer first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (_gameObject != null) gameObject.World.InvalidatePassOrder();
        }
    }

    int IRenderPass.RenderOrder => 1000 + _sortingOrder;

    private bool ThroughCamera => renderMode == RenderMode.ScreenSpaceCamera && worldCamera != null;

    RenderTexture? IRenderPass.Target => ThroughCamera ? worldCamera!.targetTexture : null;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor => _scale;

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException($"Canvas '{name}' needs a UI object (a RectTransform).");

    /// <summary>True when no canvas above it draws it (it is its own layer).</summary>
    public bool isRootCanvas => overrideSorting || IsTopmostCanvas();

    protected internal override void OnEnable()
    {
        _ = rectTransform;
        _state = UiState.Of(gameObject.World);
        if (!_state.Canvases.Contains(this)) _state.Canvases.Add(this);
        _lastW = -1;
        UpdateRootRect();
        gameObject.World.AddRenderPass(this);
        _registered = true;
    }

    protected internal override void OnDisable()
    {
        _state?.Canvases.Remove(this);
        if (_registered) gameObject.World.RemoveRenderPass(this);
        _registered = false;
    }

    /// <summary>Fits the root rectangle to the screen when the screen or the scale changed.</summary>
    internal void UpdateRootRect()
    {
        if (!IsTopmostCanvas()) return;
        // A canvas drawn into a camera's texture is laid out on that texture, not on the window.
        var (w, h) = ThroughCamera && worldCamera!.targetTexture is { } target ? (target.width, target.height) : (Screen.width, Screen.height);
        var scaler = GetComponent<CanvasScaler>();
        float scale = scaler != null && scaler.enabled ? scaler.ComputeScale(w, h) : 1f;
        if (scale <= 0 || float.IsNaN(scale)) scale = 1f;
        var rt = rectTransform;
        var size = new Vector2(w / scale, h / scale);
        var center = new Vector3(w * 0.5f, h * 0.5f, 0);
        if (w == _lastW && h == _lastH && scale == _scale && rt.sizeDelta == size && rt.position == center) return;
        _lastW = w;
        _lastH = h;
        _scale = scale;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        var parentScale = transform._parent?.lossyScale ?? Vector3.One;
        rt.localScale = new Vector3(Div(scale, parentScale.X), Div(scale, parentScale.Y), 1f);
        rt.position = center;
    }

    private bool IsTopmostCanvas()
    {
        for (var t = transform._parent; t != null; t = t._parent)
            if (t.gameObject.GetComponent<Canvas>() != null) return false;
        return true;
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>The only conversion from the engine's screen space (lower-left, y up) to the renderer's (top-left, y down).</summary>
    internal static Rect ToRenderer(Rect screen) => new(screen.x, (_drawHeight > 0 ? _drawHeight : Screen.height) - screen.yMax, screen.width, screen.height);

    /// <summary>The height of the texture being drawn into by a canvas through a camera; 0 while drawing the window.</summary>
    [ThreadStatic] private static int _drawHeight;

    void IRenderPass.Render(IRenderer renderer)
    {
        var state = _state ??= UiState.Of(gameObject.World);
        state.Measurer = renderer;
        if (!isRootCanvas) return;
        if (ThroughCamera && !worldCamera!.isActiveAndEnabled) return;
        _intoTexture = ThroughCamera && worldCamera!.targetTexture != null;
        DrawingMinTextPixels = minTextPixels;
        _drawHeight = _intoTexture ? worldCamera!.targetTexture!.height : 0;
        PendingClips.Clear();
        _appliedClips = 0;
        _prepared = 0;
        try { DrawNode(renderer, gameObject, UiFrame.Of(transform), 1f, default, false); }
        finally
        {
            _intoTexture = false;
            DrawingMinTextPixels = 0;
            _drawHeight = 0;
            for (; _appliedClips > 0; _appliedClips--) renderer.PopClip();
            PendingClips.Clear();
        }
    }

    /// <summary>
    /// Draws a node and its subtree. Inside a rectangle mask (<paramref name="clipped"/>, the masks' common
    /// rectangle <paramref name="clipRect"/> in screen space) a graphic whose rectangle lies wholly outside is not
    /// drawn at all, as it would show nothing: the pages of a scroll view beside the one on show cost no drawing.
    /// </summary>
    private static void DrawNode(IRenderer r, GameObject go, in UiFrame frame, float alpha, Rect clipRect, bool clipped)
    {
        if (!go.activeInHierarchy) return;
        var comps = go._components;
        bool clip = false;
        RenderCache? cache = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled) alpha *= Math.Clamp(g.alpha, 0f, 1f);
            else if (comps[i] is RenderCache rc && rc.enabled && (rc.useCache || rc.prepare)) cache = rc;
        }
        if (alpha <= 0f) return;
        // A picture holds the subtree at full opacity; under a fading group the subtree draws as usual.
        if (cache != null && alpha >= 1f && !_intoTexture)
        {
            if (cache.useCache)
            {
                if (DrawFromCache(r, go, cache, frame, clipRect, clipped)) return;
            }
            else if (!cache.UpToDate(frame) && _prepared < PreparedPerFrame)
            {
                // Made ahead, drawn as usual: spread over frames, so that none makes more than one.
                _prepared++;
                MakePicture(r, go, cache, frame, clipRect, clipped: false);
            }
        }
        Rect screenRect = frame.ScreenRect;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic gr)
            {
                if (gr.enabled && (!clipped || screenRect.Overlaps(clipRect)) && !gr.DrawsNothing(alpha))
                {
                    ApplyClips(r);
                    gr.Draw(r, ToRenderer(screenRect), alpha, frame.PixelsPerUnit);
                }
            }
            else if (c is RectMask2D m && m.enabled && !clip)
            {
                PendingClips.Add(ToRenderer(screenRect));
                clip = true;
            }
        }
        Rect childClip = clip ? (clipped ? screenRect.Intersect(clipRect) : screenRect) : clipRect;
        bool childClipped = clipped || clip;
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (InThisCanvas(child)) DrawNode(r, child, frame.Child(children[i]), alpha, childClip, childClipped);
        }
        if (clip)
        {
            if (_appliedClips == PendingClips.Count)
            {
                r.PopClip();
                _appliedClips--;
            }
            PendingClips.RemoveAt(PendingClips.Count - 1);
        }
    }

    /// <summary>Hands the renderer the masks' clips it does not have yet, before a graphic draws.</summary>
    private static void ApplyClips(IRenderer r)
    {
        for (; _appliedClips < PendingClips.Count; _appliedClips++) r.PushClip(PendingClips[_appliedClips]);
    }

    /// <summary>
    /// Draws a cached subtree from its picture, making the picture first when it is out of date and the subtree is
    /// visible. The picture is made at the subtree's pixel size with its corner on a whole pixel, and drawn on whole
    /// pixels, so it is neither blurred nor scaled. False when the subtree must be drawn as usual.
    /// </summary>
    private static bool DrawFromCache(IRenderer r, GameObject go, RenderCache cache, in UiFrame frame, Rect clipRect, bool clipped)
    {
        if (!cache.UpToDate(frame) && !MakePicture(r, go, cache, frame, clipRect, clipped)) return false;
        if (!cache.UpToDate(frame) || cache.IsEmpty) return true;
        var dest = ToRenderer(cache.PlaceFor(frame));
        var source = new Rect(0, 0, dest.width, dest.height);
        if (clipped)
        {
            // Cropped to the masks' rectangle as the renderer's clip would cut it (outward to whole pixels), so
            // the picture needs no clip of its own.
            var c = ToRenderer(clipRect);
            var cut = Rect.MinMax(MathF.Floor(c.xMin), MathF.Floor(c.yMin), MathF.Ceiling(c.xMax), MathF.Ceiling(c.yMax)).Intersect(dest);
            if (cut.width <= 0 || cut.height <= 0) return true;
            source = new Rect(cut.x - dest.x, cut.y - dest.y, cut.width, cut.height);
            dest = cut;
        }
        r.DrawTarget(cache.texture!, source, dest, Color.White);
        return true;
    }

    /// <summary>
    /// Draws the subtree into its cache's texture at its pixel size, the texture's corner on a whole pixel. A subtree
    /// outside the masks' rectangle (when <paramref name="clipped"/>) waits until it is on show. False when the
    /// subtree is too large for a picture.
    /// </summary>
    private static bool MakePicture(IRenderer r, GameObject go, RenderCache cache, in UiFrame frame, Rect clipRect, bool clipped)
    {
        bool any = false;
        var bounds = default(Rect);
        GraphicBounds(go, frame, ref bounds, ref any);
        if (!any)
        {
            cache.Made(frame, default, empty: true);
            return true;
        }
        float pad = MathF.Max(0f, cache.margin);
        bounds = Rect.MinMax(bounds.xMin - pad, bounds.yMin - pad, bounds.xMax + pad, bounds.yMax + pad);
        if (clipped && !bounds.Overlaps(clipRect)) return true;
        int x0 = (int)MathF.Floor(bounds.xMin), y0 = (int)MathF.Floor(bounds.yMin);
        int x1 = (int)MathF.Ceiling(bounds.xMax), y1 = (int)MathF.Ceiling(bounds.yMax);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0 || w > MaxCacheScreens * Math.Max(Screen.width, 1) || h > MaxCacheScreens * Math.Max(Screen.height, 1)) return false;
        // Drawing into a texture cannot be held back: a picture painted or uploaded now would be on this thread. The
        // subtree draws as usual (those frames are held back) until its pictures are painted on other cores and
        // uploaded.
        if (r is IPaintsAhead { PaintsAhead: true } device && PaintAhead.Pending(go, device)) return false;
        var texture = cache.Prepare(w, h);
        // Screen space moved so that the picture's top-left corner is the renderer's origin.
        var shift = new Vector2(-x0, Screen.height - y1);
        _intoTexture = true;
        // The masks around the subtree are the frame's, not the picture's: the texture's edges bound it.
        int applied = _appliedClips;
        _appliedClips = PendingClips.Count;
        r.BeginTarget(texture);
        try
        {
            r.ClearTarget();
            DrawNode(r, go, frame.Shifted(shift), 1f, new Rect(0, Screen.height - h, w, h), true);
        }
        finally
        {
            r.EndTarget();
            _appliedClips = applied;
            _intoTexture = false;
        }
        cache.Made(frame, new Vector2(x0, y0), empty: false);
        return true;
    }

    /// <summary>Grows <paramref name="bounds"/> by the rectangles of the enabled graphics of a subtree (screen space).</summary>
    private static void GraphicBounds(GameObject go, in UiFrame frame, ref Rect bounds, ref bool any)
    {
        if (!go.activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { enabled: true }) continue;
            var sr = frame.ScreenRect;
            if (sr.width <= 0 || sr.height <= 0) continue;
            bounds = any ? Rect.MinMax(MathF.Min(bounds.xMin, sr.xMin), MathF.Min(bounds.yMin, sr.yMin), MathF.Max(bounds.xMax, sr.xMax), MathF.Max(bounds.yMax, sr.yMax)) : sr;
            any = true;
            break;
        }
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (InThisCanvas(child)) GraphicBounds(child, frame.Child(children[i]), ref bounds, ref any);
        }
    }

    /// <summary>An active child that does not root a nested canvas sorted on its own (that canvas draws and hits it).</summary>
    private static bool InThisCanvas(GameObject child)
    {
        if (!child.activeInHierarchy) return false;
        var nested = child.GetComponent<Canvas>();
        return nested == null || !nested.overrideSorting || !nested.enabled;
    }

    /// <summary>
    /// The topmost graphic hit at <paramref name="screen"/> (lower-left pixels) in this canvas: a raycast target of
    /// an active, enabled graphic, inside every mask above it, not under a group that blocks no hits.
    /// </summary>
    internal Graphic? Raycast(Vector2 screen)
    {
        if (!isActiveAndEnabled || !isRootCanvas) return null;
        // What is drawn into a texture is not on the screen to be pressed.
        if (ThroughCamera && worldCamera!.targetTexture != null) return null;
        Graphic? hit = null;
        RaycastNode(gameObject, UiFrame.Of(transform), screen, ref hit);
        return hit;
    }

    private static void RaycastNode(GameObject go, in UiFrame frame, Vector2 p, ref Graphic? hit)
    {
        if (!go.activeInHierarchy) return;
        var comps = go._components;
        Rect? rect = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.enabled && !g.blocksRaycasts) return;
            if (c is RectMask2D m && m.enabled)
            {
                rect ??= frame.ScreenRect;
                if (!rect.Value.Contains(p)) return;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.enabled && gr.raycastTarget)
            {
                rect ??= frame.ScreenRect;
                if (rect.Value.Contains(p)) hit = gr;
            }
        }
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (InThisCanvas(child)) RaycastNode(child, frame.Child(children[i]), p, ref hit);
        }
    }

    /// <summary>The screen rectangle (lower-left pixels) of a rectangle transform, as the canvas draws it.</summary>
    public static Rect ScreenRectOf(RectTransform rt) => UiFrame.Of(rt).ScreenRect;
}
