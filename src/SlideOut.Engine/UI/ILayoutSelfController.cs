namespace SlideOut.Engine.UI;

/// <summary>
/// A component that places or sizes rectangles (layout groups, size fitters). Each frame the layout system asks
/// for a cheap fingerprint of what the layout depends on and rebuilds only when it changed.
/// </summary>
internal interface ILayoutSelfController
{
    RectTransform LayoutRect { get; }

    bool isActiveAndEnabled { get; }

    long Signature { get; set; }

    /// <summary>Hash of the inputs: own settings and size, each child's identity, activity, placement and size wishes.</summary>
    long ComputeSignature();

    /// <summary>Applies the layout along one axis (0 = horizontal, 1 = vertical).</summary>
    void SetLayout(int axis);
}
