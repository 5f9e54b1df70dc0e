namespace SlideOut.Engine.UI;

/// <summary>
/// Base of the components that place their active children (those without <see cref="LayoutElement.ignoreLayout"/>)
/// inside their rectangle, less <see cref="padding"/>, aligned by <see cref="childAlignment"/>. A group also
/// offers its children's combined size to the layout above it.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutSelfController
{
    public RectOffset padding = new();

    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NonSerializedCopy]
    private readonly List<RectTransform> _rectChildren = new();

    private readonly float[] _totalMin = new float[2];
    private readonly float[] _totalPreferred = new float[2];
    private readonly float[] _totalFlexible = new float[2];

    long ILayoutSelfController.Signature { get; set; }

    RectTransform ILayoutSelfController.LayoutRect => rectTransform;

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' needs a UI object (a RectTransform).");

    /// <summary>The children laid out, as of the last calculation.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    protected internal override void OnEnable()
    {
        var list = UiState.Of(gameObject.World).LayoutControllers;
        if (!list.Contains(this)) list.Add(this);
        ((ILayoutSelfController)this).Signature = 0;
    }

    protected internal override void OnDisable()
    {
        UiState.Of(gameObject.World).LayoutControllers.Remove(this);
        if (transform._parent is RectTransform p) LayoutRebuilder.MarkLayoutForRebuild(p);
    }

    /// <summary>Recollects the children that take part in the layout.</summary>
    protected void CollectChildren()
    {
        _rectChildren.Clear();
        var children = transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform rt || !rt.gameObject.activeInHierarchy) continue;
            var le = rt.gameObject.GetComponent<LayoutElement>();
            if (le != null && le.enabled && le.ignoreLayout) continue;
            _rectChildren.Add(rt);
        }
    }

    /// <summary>Computes the group's own min, preferred and flexible size along an axis.</summary>
    protected abstract void CalculateLayoutInput(int axis);

    /// <summary>Places the children along an axis.</summary>
    protected abstract void SetLayoutAlongAxis(int axis);

    void ILayoutSelfController.SetLayout(int axis)
    {
        CollectChildren();
        SetLayoutAlongAxis(axis);
    }

    long ILayoutSelfController.ComputeSignature()
    {
        var h = new HashCode();
        h.Add(GetType());
        h.Add(padding.left);
        h.Add(padding.right);
        h.Add(padding.top);
        h.Add(padding.bottom);
        h.Add(childAlignment);
        AddSettings(ref h);
        var rt = rectTransform;
        h.Add(rt.size);
        var children = transform._children;
        h.Add(children.Count);
        for (int i = 0; i < children.Count; i++) LayoutRebuilder.AddChild(ref h, children[i]);
        return (long)h.ToHashCode() << 1 | 1;
    }

    /// <summary>Adds the subclass's own settings to the layout fingerprint.</summary>
    protected abstract void AddSettings(ref HashCode h);

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin[axis] = totalMin;
        _totalPreferred[axis] = totalPreferred;
        _totalFlexible[axis] = totalFlexible;
    }

    protected float GetTotalMinSize(int axis) => _totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    private float Total(float[] values, int axis)
    {
        CollectChildren();
        CalculateLayoutInput(axis);
        return values[axis];
    }

    public float minWidth => Total(_totalMin, 0);
    public float preferredWidth => Total(_totalPreferred, 0);
    public float flexibleWidth => Total(_totalFlexible, 0);
    public float minHeight => Total(_totalMin, 1);
    public float preferredHeight => Total(_totalPreferred, 1);
    public float flexibleHeight => Total(_totalFlexible, 1);
    public int layoutPriority => 0;

    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Offset from the start edge for content of <paramref name="requiredSpaceWithoutPadding"/> along an axis.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = rectTransform.size[axis];
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        if (axis == 0)
        {
            rect.anchorMin.X = 0;
            rect.anchorMax.X = 0;
            rect.sizeDelta.X = size;
            rect.anchoredPosition.X = pos + size * rect.pivot.X;
        }
        else
        {
            rect.anchorMin.Y = 1;
            rect.anchorMax.Y = 1;
            rect.sizeDelta.Y = size;
            rect.anchoredPosition.Y = -pos - size * (1f - rect.pivot.Y);
        }
    }

    /// <summary>Places a child without changing its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos) => SetChildAlongAxis(rect, axis, pos, rect.size[axis]);
}
