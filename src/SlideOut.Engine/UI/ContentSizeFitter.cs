/*
 * Keeps itself in its world's list of layout controllers while enabled, and SetLayout resizes its
 * own rectangle one axis at a time to the size LayoutUtility reports. ComputeSignature condenses
 * the fit modes, its own transform and its direct children into one number.
 */
namespace SlideOut.Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content (for example a layout group or a label).</summary>
public class ContentSizeFitter : Component, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    long ILayoutSelfController.Signature { get; set; }

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException($"ContentSizeFitter on '{name}' needs a UI object (a RectTransform).");

    RectTransform ILayoutSelfController.LayoutRect => rectTransform;

    protected internal override void OnEnable()
    {
        var list = UiState.Of(gameObject.World).LayoutControllers;
        // The check keeps a single entry per fitter, since Remove in OnDisable takes out just one.
        if (!list.Contains(this)) list.Add(this);
        ((ILayoutSelfController)this).Signature = 0;
    }

    protected internal override void OnDisable() => UiState.Of(gameObject.World).LayoutControllers.Remove(this);

    long ILayoutSelfController.ComputeSignature()
    {
        var h = new HashCode();
        h.Add(horizontalFit);
        h.Add(verticalFit);
        LayoutRebuilder.AddChild(ref h, transform);
        var children = transform._children;
        h.Add(children.Count);
        for (int i = 0; i < children.Count; i++) LayoutRebuilder.AddChild(ref h, children[i]);
        // Widening to long before the shift keeps all 32 hash bits, and the set low bit makes the
        // result odd, so it never equals the 0 stored by OnEnable: hash 0 gives 1.
        return (long)h.ToHashCode() << 1 | 1;
    }

    void ILayoutSelfController.SetLayout(int axis) => SetLayout(axis);

    internal void SetLayout(int axis)
    {
        // Axis 0 is horizontal; any other value is treated as vertical.
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
