namespace SlideOut.Engine.UI;

/// <summary>
/// Applies layout groups and size fitters. Before each frame is drawn, controllers whose inputs changed (a child
/// added, removed, switched on or off, resized, a setting changed) are rebuilt from their outermost layout
/// ancestor; frames where nothing changed do no layout work.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="layoutRoot"/> and everything below it now, horizontally then vertically.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        Apply(layoutRoot, 0);
        Apply(layoutRoot, 1);
    }

    /// <summary>Asks for a rebuild of <paramref name="rect"/>'s layout before the next frame is drawn.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        for (Transform? t = rect; t != null; t = t._parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ILayoutSelfController c) c.Signature = 0;
        }
    }

    private static void Apply(RectTransform rt, int axis)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.enabled) f.SetLayout(axis);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.enabled) ((ILayoutSelfController)g).SetLayout(axis);
        var children = rt._children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) Apply(c, axis);
    }

    private static bool HasController(Transform t)
    {
        var comps = t.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutSelfController && comps[i].enabled) return true;
        return false;
    }

    /// <summary>The outermost rectangle of the chain of layout controllers that contains <paramref name="rt"/>.</summary>
    private static RectTransform LayoutRootOf(RectTransform rt)
    {
        var root = rt;
        while (root._parent is RectTransform p && HasController(p)) root = p;
        return root;
    }

    internal static void RebuildDirty(UiState state, List<RectTransform> roots)
    {
        var list = state.LayoutControllers;
        roots.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            if (c.Signature != 0 && c.ComputeSignature() == c.Signature) continue;
            var root = LayoutRootOf(c.LayoutRect);
            if (!roots.Contains(root)) roots.Add(root);
        }
        if (roots.Count == 0) return;
        for (int i = 0; i < roots.Count; i++) ForceRebuildLayoutImmediate(roots[i]);
        for (int i = 0; i < list.Count; i++)
            if (list[i].isActiveAndEnabled) list[i].Signature = list[i].ComputeSignature() | 1;
    }

    /// <summary>Adds what a child contributes to its layout's inputs.</summary>
    internal static void AddChild(ref HashCode h, Transform child)
    {
        h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(child));
        h.Add(child.gameObject.activeSelf);
        if (child is RectTransform rt)
        {
            h.Add(rt.anchoredPosition);
            h.Add(rt.sizeDelta);
            h.Add(rt.anchorMin);
            h.Add(rt.anchorMax);
            h.Add(rt.pivot);
        }
        var comps = child.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case LayoutElement e:
                    h.Add(e.enabled);
                    e.AddTo(ref h);
                    break;
                case Text t:
                    h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t.text));
                    h.Add(t.fontSize);
                    break;
                case Image img:
                    h.Add(img.sprite == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(img.sprite));
                    break;
            }
        }
    }
}
