using SlideOut.Engine.UI;

namespace SlideOut.Engine;

/// <summary>
/// Paints, on other cores, the pictures a part of the scene will draw when it is shown, so that its first frame
/// uploads them instead of painting them one after another on the main thread. Painting is locked per texture:
/// a picture drawn before its turn comes is painted by whoever reads it first, once.
/// </summary>
public static class PaintAhead
{
    /// <summary>
    /// Starts painting the pending pictures of the images and sprites under <paramref name="root"/>, shown or not;
    /// the task ends when all are painted (at once when none is pending).
    /// </summary>
    public static Task Pictures(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var pending = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.sprite?.texture is { isPending: true } t) pending.Add(t);
        foreach (var sprite in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            if (sprite.sprite?.texture is { isPending: true } t) pending.Add(t);
        if (pending.Count == 0) return Task.CompletedTask;
        var list = pending.ToArray();
        return Task.Run(() => Parallel.ForEach(list, t => _ = t.pixels));
    }

    /// <summary>
    /// Starts painting, on other cores, the pending pictures of the active images and sprites under
    /// <paramref name="root"/>; true while any of them is not painted yet, or (with <paramref name="device"/>) not
    /// uploaded yet.
    /// </summary>
    public static bool Pending(GameObject root, Hosting.IPaintsAhead? device = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        bool any = false;
        void Check(Texture2D? t, bool drawnHere)
        {
            if (t == null) return;
            if (t.isPending)
            {
                t.PaintInBackground();
                any = true;
            }
            else if (drawnHere && device != null && !device.IsUploaded(t)) any = true;
        }
        // Only what the interface draws is waited on for its upload: a picture never drawn is never uploaded.
        foreach (var image in root.GetComponentsInChildren<Image>())
            if (image.enabled && !image.DrawsNothing(1f)) Check(image.sprite?.texture, drawnHere: true);
        foreach (var sprite in root.GetComponentsInChildren<SpriteRenderer>())
            if (sprite.enabled) Check(sprite.sprite?.texture, drawnHere: false);
        return any;
    }
}
