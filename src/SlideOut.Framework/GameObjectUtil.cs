/*
 * Wraps common scene-object work in static helpers that keep no state of their own. Copies made
 * here pass through Tag, which links each to its template. Parking and disposal cover an object's
 * lifetime, and the layer helpers walk a whole subtree by calling themselves for each child.
 */
using System.Diagnostics.CodeAnalysis;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Engine.UI;

namespace SlideOut.Framework;

/// <summary>Creates, parks, disposes and re-layers scene objects.</summary>
public static class GameObjectUtil
{
    public const string NoDestroyRoot = "nodestroy";

    public static GameObject Instantiate(GameObject original) => Tag(GameObject.Instantiate(original), original);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays) =>
        Tag(GameObject.Instantiate(original, parent, worldPositionStays), original);

    /// <summary>A copy at a world position and rotation (degrees about z).</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, float rotation)
    {
        // The pose is set on the finished copy and so replaces the one taken from the template.
        var copy = GameObject.Instantiate(original);
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        return Tag(copy, original);
    }

    public static GameObject Instantiate(GameObject original, Vector3 position, float rotation, Transform? parent)
    {
        var copy = GameObject.Instantiate(original, parent, false);
        // Set after parenting, so position is a world position and not an offset from the parent.
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        return Tag(copy, original);
    }

    /// <summary>
    /// Records the template on the copy, so that code holding just the copy can find what it was
    /// made from.
    /// </summary>
    private static GameObject Tag(GameObject copy, GameObject original)
    {
        copy.AddComponent<PrefabReference>().prefab = original;
        return copy;
    }

    /// <summary>Parks an object under the root "nodestroy", created (and kept across scene loads) when missing.</summary>
    public static void AddToNoDestroy(GameObject obj)
    {
        GameObject? root = null;
        // A destroyed root of that name is passed over, so nothing is parked under a dead object.
        foreach (var r in World.Current.Roots)
            if (r.gameObject.name == NoDestroyRoot && !r.gameObject.destroyed) { root = r.gameObject; break; }
        if (root == null)
        {
            root = new GameObject(NoDestroyRoot);
            SceneManager.DontDestroyOnLoad(root);
        }
        obj.transform.SetParent(root.transform);
    }

    /// <summary>
    /// Null and already destroyed objects are ignored, so calling it twice does no harm. An object
    /// with a PoolGameObject is left to that component's Dispose instead of being destroyed here.
    /// </summary>
    public static void DisposeGameObject(GameObject? go)
    {
        if (go == null || go.destroyed) return;
        var pooled = go.GetComponent<PoolGameObject>();
        if (pooled != null) pooled.Dispose();
        else GameObject.Destroy(go);
    }

    /// <summary>
    /// With delExists the caller gets a new component in place of the first one found; otherwise an
    /// existing one is returned unchanged. The attribute keeps the type's public parameterless
    /// constructor when the app is trimmed.
    /// </summary>
    public static Component GetOrAddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type tp, GameObject go, bool delExists)
    {
        var existing = go.GetComponent(tp);
        if (existing != null && delExists)
        {
            GameObject.Destroy(existing);
            // The destroyed component is still a non-null reference, so without this the return
            // below would hand it back.
            existing = null;
        }
        return existing ?? go.AddComponent(tp);
    }

    /// <summary>
    /// Sets the object and all its descendants, writing just where the layer differs.
    /// </summary>
    public static void ChangeLayers(GameObject go, int layer)
    {
        if (go.layer != layer) go.layer = layer;
        foreach (var child in go.transform.children) ChangeLayers(child.gameObject, layer);
    }

    /// <summary>
    /// Covers the same subtree as ChangeLayers but writes the layer even when it is already right.
    /// Despite its name, layername is a number.
    /// </summary>
    public static void ChangeObjLayer(GameObject parent, int layername)
    {
        parent.layer = layername;
        foreach (var child in parent.transform.children) ChangeObjLayer(child.gameObject, layername);
    }

    /// <summary>
    /// Changes just objects with a Canvas or MeshRenderer, yet still descends through the others,
    /// so a canvas below a plain folder object is reached.
    /// </summary>
    public static void ChangeCanvasLayers(GameObject go, int layer)
    {
        if (go.layer != layer && (go.GetComponent<Canvas>() != null || go.GetComponent<MeshRenderer>() != null)) go.layer = layer;
        foreach (var child in go.transform.children) ChangeCanvasLayers(child.gameObject, layer);
    }

    public static void SetLocalPos(GameObject? go, Vector3 pos)
    {
        if (go != null) go.transform.localPosition = pos;
    }

    public static void SetWorldPos(GameObject? go, Vector3 pos)
    {
        if (go != null) go.transform.position = pos;
    }

    public static string GetObjectPath(GameObject? obj)
    {
        if (obj == null) return "";
        var names = new List<string>();
        // Climbs from the object to its root, so the names come leaf first and are then reversed:
        // Button in Panel in Root gives "/Root/Panel/Button".
        for (var t = obj.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return "/" + string.Join("/", names);
    }
}
