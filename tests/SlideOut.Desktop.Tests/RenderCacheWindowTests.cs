using System.Collections;
using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Desktop.Tests;

/// <summary>A subtree drawn from its cached picture through the window's real GL looks as it does drawn piece by piece.</summary>
[Collection(InProcessWindow.Name)]
public class RenderCacheWindowTests
{
    private sealed class Capturer : Component
    {
        public Texture2D? shot;

        public IEnumerator Capture()
        {
            yield return WaitForEndOfFrame.Instance;
            shot = ScreenCapture.CaptureScreenshotAsTexture();
        }
    }

    private static RectTransform Box(Transform parent, Vector2 at, Vector2 size)
    {
        var rt = GameObject.CreateUI("Box", parent).rectTransform!;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A smooth picture (mipmapped, drawn scaled down) with hard edges and half-transparent parts.</summary>
    private static Sprite Pattern()
    {
        var tex = new Texture2D(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
                tex.SetPixel(x, y, ((x / 16 + y / 16) % 2 == 0) ? new Color(x / 128f, 0.3f, 1 - y / 128f, 1) : new Color(1, 0.8f, 0.1f, 0.5f));
        tex.Apply();
        return Sprite.Create(tex);
    }

    private static Texture2D Shot(DesktopHost host, Capturer capturer)
    {
        capturer.StartCoroutine(capturer.Capture());
        host.Frame();
        return capturer.shot ?? throw new InvalidOperationException("no capture");
    }

    /// <summary>The largest difference of any channel over the picture, in 1/255 steps.</summary>
    private static int MaxDifference(Texture2D a, Texture2D b)
    {
        Assert.Equal((a.width, a.height), (b.width, b.height));
        var pa = a.pixels;
        var pb = b.pixels;
        int worst = 0;
        for (int i = 0; i < pa.Length; i++) worst = Math.Max(worst, Math.Abs(pa[i] - pb[i]));
        return worst;
    }

    [Fact]
    public void A_cached_subtree_looks_as_drawn_piece_by_piece_where_it_stands_and_after_a_move_under_a_mask()
    {
        AppRunner.RequireDisplay();
        using var host = DesktopHost.Open(400, 640);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var ground = Box(canvas.transform, Vector2.Zero, new Vector2(400, 640));
        ground.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.25f, 0.6f, 1);
        // A masked view, as the level pages' scroll view, holding the cached subtree.
        var view = Box(canvas.transform, new Vector2(20, 100), new Vector2(360, 420));
        view.gameObject.AddComponent<RectMask2D>();
        var page = Box(view, new Vector2(30.25f, 40.5f), new Vector2(300, 340));
        var cache = page.gameObject.AddComponent<RenderCache>();
        var sprite = Pattern();
        var card = Box(page, new Vector2(10, 10), new Vector2(200, 150));
        card.gameObject.AddComponent<Image>().sprite = sprite;
        var small = Box(page, new Vector2(150.5f, 120.25f), new Vector2(61, 47));
        small.gameObject.AddComponent<Image>().sprite = sprite;
        var tint = Box(page, new Vector2(40, 200), new Vector2(220, 60));
        tint.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0.35f);
        var label = Box(page, new Vector2(20, 270), new Vector2(260, 60)).gameObject.AddComponent<Text>();
        label.text = "Level 27";
        label.fontSize = 44;
        label.color = new Color(0.1f, 0.1f, 0.15f, 1);
        var capturer = new GameObject("Capturer").AddComponent<Capturer>();
        host.Frame();

        var live = Shot(host, capturer);
        cache.useCache = true;
        var cached = Shot(host, capturer);
        Assert.Equal(1, cache.Renders);
        Assert.True(MaxDifference(live, cached) <= 2, $"the picture differs from the live drawing by up to {MaxDifference(live, cached)}/255");

        // Whole pixels to the left and down, partly out of the mask: the same picture is cut, not made again.
        page.anchoredPosition += new Vector2(-57, -23);
        var movedCached = Shot(host, capturer);
        cache.useCache = false;
        var movedLive = Shot(host, capturer);
        Assert.Equal(1, cache.Renders);
        Assert.True(MaxDifference(movedLive, movedCached) <= 2, $"after the move the picture differs by up to {MaxDifference(movedLive, movedCached)}/255");

        // A change made known is drawn: the label's new text is in the new picture.
        label.text = "Level 28";
        cache.Invalidate();
        cache.useCache = true;
        var changed = Shot(host, capturer);
        Assert.Equal(2, cache.Renders);
        cache.useCache = false;
        Assert.True(MaxDifference(Shot(host, capturer), changed) <= 2, "the new picture does not show the change");
        Assert.True(MaxDifference(movedLive, changed) > 20, "the label's change did not reach the screen");
        // The pictures were copied inside GL: a read back to the CPU and upload again took 5–22 ms a page.
        Assert.Equal(0, host.RaylibRenderer.TargetReadBacks);
    }
}
