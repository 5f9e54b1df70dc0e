namespace SlideOut.Engine.UI;

/// <summary>Finding the object that handles a notice and delivering it to each of its handler components.</summary>
internal static class EventRouting
{
    private static bool Accepts(Component c) => !c._destroyed && c.enabled;

    public static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy) return false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && Accepts(comps[i])) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (Transform? t = go.transform; t != null; t = t._parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Calls every enabled handler on <paramref name="go"/>; a failing handler is logged and the others still run.</summary>
    public static bool Send<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        bool any = false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Re-check each time: a handler may switch another one on or off.
            if (comps[i] is not T handler || !Accepts(comps[i]) || !go.activeInHierarchy) continue;
            any = true;
            try { call(handler, data); }
            catch (Exception ex) { EngineConsole.LogException(ex); }
        }
        return any;
    }
}
