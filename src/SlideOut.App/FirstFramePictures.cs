using SlideOut.Desktop;
using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.App;

/// <summary>
/// Paints, on every core at once, the pictures the first frame will draw: those of the active sprites and
/// images. Pictures are painted when first read, so without this the first frame would paint them one after
/// another on the main thread; pictures of screens not shown yet stay unpainted until they are. The renderer
/// then gets their upload-ready pixels and the glyphs of the texts shown ready the same way.
/// </summary>
public static class FirstFramePictures
{
    /// <summary>Paints the pending textures of <paramref name="world"/>'s active pictures and returns how many there were.</summary>
    public static int Paint(World world, RaylibRenderer? renderer = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var shown = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var image in world.FindObjectsOfType<Image>())
        {
            if (image.sprite?.texture is { } t) shown.Add(t);
        }
        foreach (var sprite in world.FindObjectsOfType<SpriteRenderer>())
        {
            if (sprite.sprite?.texture is { } t) shown.Add(t);
        }
        var pending = shown.Where(t => t.isPending).ToList();
        Parallel.ForEach(pending, t => _ = t.pixels);
        renderer?.PrepareUploads(shown, world.FindObjectsOfType<Text>().Select(t => t.text));
        return pending.Count;
    }
}
