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
    /// <summary>
    /// Paints the pending textures of <paramref name="world"/>'s active pictures and returns what the first frame
    /// shows: its textures and its texts. Touches no window, so it runs while the window opens.
    /// </summary>
    public static (IReadOnlyCollection<Texture2D> textures, IReadOnlyList<string> texts) Paint(World world)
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
        return (shown, world.FindObjectsOfType<Text>().Select(t => t.text).ToList());
    }

    /// <summary>Hands <paramref name="renderer"/> what <see cref="Paint"/> found, to make its uploads ready (on the window's thread).</summary>
    public static void Prepare((IReadOnlyCollection<Texture2D> textures, IReadOnlyList<string> texts) shown, RaylibRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (shown.textures == null) return;
        renderer.PrepareUploads(shown.textures, shown.texts);
    }
}
