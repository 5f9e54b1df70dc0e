using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.App;

/// <summary>
/// Paints, on every core at once, the pictures the first frame will draw: those of the active sprites and
/// images. Pictures are painted when first read, so without this the first frame would paint them one after
/// another on the main thread; pictures of screens not shown yet stay unpainted until they are.
/// </summary>
public static class FirstFramePictures
{
    /// <summary>Paints the pending textures of <paramref name="world"/>'s active pictures and returns how many there were.</summary>
    public static int Paint(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var pending = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var image in world.FindObjectsOfType<Image>())
        {
            if (image.sprite?.texture is { isPending: true } t) pending.Add(t);
        }
        foreach (var sprite in world.FindObjectsOfType<SpriteRenderer>())
        {
            if (sprite.sprite?.texture is { isPending: true } t) pending.Add(t);
        }
        Parallel.ForEach(pending, t => _ = t.pixels);
        return pending.Count;
    }
}
