using System.Collections;
using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Services.Widgets;

/// <summary>Keeps its grid layout's cell size equal to the size of a reference rectangle, also after window changes.</summary>
public class GridLayoutGroupSupport : Component, IWindowChangeAction
{
    public GridLayoutGroup? layoutGroup;
    public RectTransform? rectDefault;

    protected override void Start() => StartCoroutine(Follow());

    // The reference rectangle has its size only once the first frame's layout ran.
    private IEnumerator Follow()
    {
        yield return new WaitForEndOfFrame();
        layoutGroup = GetComponent<GridLayoutGroup>();
        MultipleWindow.instance?.AddWindowChange(this);
        CopySize();
    }

    public void WindowChangeStart()
    {
    }

    public void WindowChangeUpdate() => CopySize();

    /// <summary>Lays the reference out now and copies its size into the cell size.</summary>
    public void CopySize()
    {
        if (layoutGroup == null || rectDefault == null) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rectDefault);
        var size = rectDefault.rect.size;
        if (layoutGroup.cellSize != size) layoutGroup.cellSize = size;
    }
}
