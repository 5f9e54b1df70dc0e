using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// A ground with detail everywhere (a picture scaled with filtering) filling a canvas: a frame drawn any other way
/// than whole shows on it at once.
/// </summary>
internal static class DetailedGround
{
    /// <summary>
    /// Adds the ground to <paramref name="canvas"/>, from a picture <paramref name="side"/> pixels square; its picture
    /// is given back for other pieces to use.
    /// </summary>
    public static Image Add(GameObject canvas, out Sprite sprite, int side = 64)
    {
        var pattern = new Texture2D(side, side) { filterSmooth = true };
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                pattern.SetPixel(x, y, new Color(x % 64 / 63f, y % 64 / 63f, (x ^ y) % 7 / 6f, 1));
        pattern.Apply();
        sprite = Sprite.Create(pattern);
        var ground = GameObject.CreateUI("Ground", canvas.transform).rectTransform!;
        ground.anchorMin = Vector2.Zero;
        ground.anchorMax = Vector2.One;
        ground.sizeDelta = Vector2.Zero;
        var image = ground.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }
}
