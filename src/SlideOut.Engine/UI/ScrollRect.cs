namespace SlideOut.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> on the enabled axes. Past an
/// edge the content resists and springs back (elastic), stops (clamped) or goes on (unrestricted); after a
/// release it keeps its velocity and slows down (inertia). Positions are also read and set as fractions of the
/// scrollable range (<see cref="normalizedPosition"/>). Every other handler on the same object receives the same
/// drag notices from the event system, so a page-snapping controller can sit beside it. While disabled it
/// ignores drags and keeps still.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    [Serializable]
    public class ScrollRectEvent : UIEvent<Vector2>
    {
    }

    public RectTransform? content;

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport;

    public bool horizontal = true;
    public bool vertical = true;

    public MovementType movementType = MovementType.Elastic;

    /// <summary>Smoothing time in seconds of the spring back from beyond an edge.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units per unit of scroll wheel.</summary>
    public float scrollSensitivity = 30f;

    /// <summary>Units per second; set to zero to stop.</summary>
    public Vector2 velocity;

    public ScrollRectEvent onValueChanged = new();

    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private Rect _prevViewBounds, _prevContentBounds;
    private Rect _viewBounds, _contentBounds;

    public RectTransform viewRect => viewport ?? gameObject.rectTransform ?? throw new InvalidOperationException($"ScrollRect on '{name}' needs a UI object (a RectTransform).");

    public bool isDragging => _dragging;

    protected internal override void OnEnable() => UpdatePrevData();

    protected internal override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>Stops the movement (inertia and spring) at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---- bounds, in the viewport's local space ----------------------------------------------------------------

    private void UpdateBounds()
    {
        var view = viewRect;
        _viewBounds = view.rect;
        if (content == null)
        {
            _contentBounds = _viewBounds;
            return;
        }
        var cr = content.rect;
        var a = view.InverseTransformPoint(content.TransformPoint(new Vector3(cr.xMin, cr.yMin, 0)));
        var b = view.InverseTransformPoint(content.TransformPoint(new Vector3(cr.xMax, cr.yMax, 0)));
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), x1 = MathF.Max(a.X, b.X), y1 = MathF.Max(a.Y, b.Y);
        // Content smaller than the view is kept in place as the pivot says, as if it were as large as the view.
        float w = x1 - x0, h = y1 - y0;
        if (w < _viewBounds.width)
        {
            float extra = _viewBounds.width - w;
            x0 -= extra * content.pivot.X;
            x1 += extra * (1 - content.pivot.X);
        }
        if (h < _viewBounds.height)
        {
            float extra = _viewBounds.height - h;
            y0 -= extra * content.pivot.Y;
            y1 += extra * (1 - content.pivot.Y);
        }
        _contentBounds = Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>How far the content must move (in view units) so that it no longer leaves a gap at an edge.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        float minX = _contentBounds.xMin + delta.X, maxX = _contentBounds.xMax + delta.X;
        float minY = _contentBounds.yMin + delta.Y, maxY = _contentBounds.yMax + delta.Y;
        if (horizontal)
        {
            if (minX > _viewBounds.xMin) offset.X = _viewBounds.xMin - minX;
            else if (maxX < _viewBounds.xMax) offset.X = _viewBounds.xMax - maxX;
        }
        if (vertical)
        {
            if (maxY < _viewBounds.yMax) offset.Y = _viewBounds.yMax - maxY;
            else if (minY > _viewBounds.yMin) offset.Y = _viewBounds.yMin - minY;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private Vector2 ViewToContentScale()
    {
        // Pointer movement in view units becomes content movement in the content parent's units.
        var vs = viewRect.lossyScale;
        var ps = content!._parent?.lossyScale ?? Vector3.One;
        return new Vector2(ps.X == 0 ? 1 : vs.X / ps.X, ps.Y == 0 ? 1 : vs.Y / ps.Y);
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (!horizontal) position.X = content!.anchoredPosition.X;
        if (!vertical) position.Y = content!.anchoredPosition.Y;
        if (position != content!.anchoredPosition)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    private Vector2 LocalCursor(Vector2 screen)
    {
        var p = viewRect.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    // ---- pointer ---------------------------------------------------------------------------------------------

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        UpdateBounds();
        // From the press point, so the content follows the finger exactly despite the drag threshold.
        _pointerStart = LocalCursor(eventData.pressPosition);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        if (!_dragging)
        {
            // Switched on in the middle of a drag (a page controller re-enables it): continue from here.
            UpdateBounds();
            _pointerStart = LocalCursor(eventData.position - eventData.delta);
            _contentStart = content.anchoredPosition;
            _dragging = true;
        }
        UpdateBounds();
        var pointerDelta = (LocalCursor(eventData.position) - _pointerStart) * ViewToContentScale();
        var position = _contentStart + pointerDelta;
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content == null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y *= -1;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---- per frame -------------------------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    p = Mathf.SmoothDamp(p, p + off, ref v, MathF.Max(elasticity, 1e-4f), float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocity.X = v; }
                else { position.Y = p; velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(dt * 10, 1));
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.anchoredPosition != _prevPosition)
        {
            onValueChanged.Invoke(normalizedPosition);
            UpdatePrevData();
        }
    }

    private void UpdatePrevData()
    {
        if (content == null) return;
        _prevPosition = content.anchoredPosition;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    // ---- normalized position ---------------------------------------------------------------------------------

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 shows the left end of the content, 1 the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float cMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float vMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        float cSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        float vSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        if (cSize <= vSize || MathF.Abs(cSize - vSize) < 1e-4f) return vMin > cMin ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (float.IsNaN(value)) throw new ArgumentException("A normalized scroll position cannot be NaN.", nameof(value));
        if (content == null) return;
        UpdateBounds();
        float cMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float vMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        float cSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        float vSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        float hidden = cSize - vSize;
        float targetMin = vMin - value * hidden;
        float move = (targetMin - cMin) * (axis == 0 ? ViewToContentScale().X : ViewToContentScale().Y);
        if (MathF.Abs(move) <= 0.001f) return;
        var ap = content.anchoredPosition;
        if (axis == 0) ap.X += move;
        else ap.Y += move;
        content.anchoredPosition = ap;
        if (axis == 0) velocity.X = 0;
        else velocity.Y = 0;
        UpdateBounds();
    }
}
