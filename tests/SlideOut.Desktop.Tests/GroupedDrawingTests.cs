using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// The renderer sends a frame's calls to GL grouped by texture, moving a call ahead only past calls it does not
/// overlap: the picture must be exactly the one drawn in the recorded order, with fewer draw calls.
/// </summary>
[Collection(InProcessWindow.Name)]
public class GroupedDrawingTests
{
    private static Texture2D Pattern(int seed)
    {
        var t = new Texture2D(32, 32) { filterSmooth = true };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                t.SetPixel(x, y, new Color((x * seed % 32) / 31f, y / 31f, ((x ^ y) + seed) % 5 / 4f, 0.35f + (x + y) % 9 / 12f));
        t.Apply();
        return t;
    }

    private static Image Picture(Transform parent, Sprite sprite, Vector2 at, Vector2 size, float alpha)
    {
        var rt = GameObject.CreateUI("Picture", parent).rectTransform!;
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = new Color(1, 1, 1, alpha);
        return image;
    }

    private static void Label(Transform parent, string text, Vector2 at, Color colour, bool shadow)
    {
        var rt = GameObject.CreateUI("Label", parent).rectTransform!;
        rt.sizeDelta = new Vector2(200, 40);
        rt.anchoredPosition = at;
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = 24;
        label.color = colour;
        if (shadow) rt.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(3, -3);
    }

    [Fact]
    public void Grouping_by_texture_draws_fewer_batches_and_the_same_pixels()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        using var host = DesktopHost.Open(400, 640);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var a = Sprite.Create(Pattern(3));
        var b = Sprite.Create(Pattern(7));
        Picture(canvas.transform, b, Vector2.Zero, new Vector2(400, 640), 1f);
        // Rows of a picture, a shadowed label on it, another picture half over the label and a label over that:
        // the overlapping ones must keep their order, the rows may be grouped.
        for (int row = 0; row < 5; row++)
        {
            float y = 240 - row * 110;
            Picture(canvas.transform, a, new Vector2(-100, y), new Vector2(160, 60), 0.8f);
            Label(canvas.transform, "Moves " + row, new Vector2(-100, y), new Color(1, 1, 0.3f, 0.9f), shadow: true);
            Picture(canvas.transform, b, new Vector2(-20, y - 8), new Vector2(100, 50), 0.7f);
            Label(canvas.transform, "Best " + (row * 7), new Vector2(80, y + 4), new Color(0.2f, 0.9f, 1, 0.85f), shadow: false);
            Picture(canvas.transform, a, new Vector2(130, y - 14), new Vector2(80, 40), 0.6f);
        }

        var r = host.RaylibRenderer;
        r.CanvasEnabled = false;
        r.GroupByTexture = false;
        var inOrder = tmp.File("in-order.png");
        host.RequestScreenshot(inOrder);
        host.Frame();
        int callsInOrder = r.LastDrawCalls;

        r.GroupByTexture = true;
        var grouped = tmp.File("grouped.png");
        host.RequestScreenshot(grouped);
        host.Frame();
        int callsGrouped = r.LastDrawCalls;

        Assert.True(callsGrouped < callsInOrder / 2, $"grouped {callsGrouped} draw calls, in order {callsInOrder}");
        var p = Texture2D.Decode(File.ReadAllBytes(inOrder), inOrder);
        var q = Texture2D.Decode(File.ReadAllBytes(grouped), grouped);
        Assert.Equal((p.width, p.height), (q.width, q.height));
        int differ = 0;
        for (int i = 0; i < p.pixels.Length; i++)
            if (p.pixels[i] != q.pixels[i]) differ++;
        Assert.Equal(0, differ);
    }
}
