/*
 * Checks that a RenderCache draws its subtree as one stored picture, and when that picture is made
 * again, reused or given up. Each test builds a Fixture, which puts a button with a number on a
 * page inside a masked view, and steps the host once so that a live frame is recorded. The tests
 * then turn useCache on, step the host again and compare the cache's Renders count with what the
 * recorder saw. Nothing is redrawn between steps, so a Step must come before each look at the
 * recorder.
 */
using SlideOut.Engine.Hosting;
using SlideOut.Engine.UI;

namespace SlideOut.Engine.Tests.UI;

public class RenderCacheTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly UiFixture Ui = new(540, 960);
        public readonly RectTransform View, Page;
        public readonly RenderCache Cache;
        public readonly Text Label;
        public readonly Button Button;
        public int Clicks;

        public Fixture()
        {
            View = UiFixture.Place("View", Ui.Root, 40, 200, 1000, 1200);
            View.gameObject.AddComponent<RectMask2D>();
            Page = UiFixture.Place("Page", View, 100, 100, 800, 900);
            Cache = Page.gameObject.AddComponent<RenderCache>();
            // The card is the page's only child, and the page has no graphic of its own. The
            // picture therefore measures 300 units across, not the page's 800, which the resize
            // test relies on.
            Button = Ui.MakeButton("Card", Page, 50, 50, 300, 360, () => Clicks++);
            Label = UiFixture.Place("Number", Button.transform, 0, 280, 300, 80).gameObject.AddComponent<Text>();
            Label.text = "19";
            // Lays out and draws the scene before any test turns the cache on, so the recorder
            // starts with a live frame.
            Ui.Host.Step();
        }

        public RecordingRenderer Recorder => Ui.Host.Recorder;

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Copies the calls into an array, so that a live frame can still be compared after the host
    /// has recorded later ones.
    /// </summary>
    private static (string? text, Rect dest)[] Drawn(RecordingRenderer r) => r.Calls.Select(c => (c.text, c.dest)).ToArray();

    [Fact]
    public void A_cached_subtree_draws_one_picture_that_reads_back_as_the_live_drawing_until_a_change_is_made_known()
    {
        using var f = new Fixture();
        var live = Drawn(f.Recorder);
        f.Cache.useCache = true;
        f.Ui.Host.Step();
        Assert.Equal(1, f.Cache.Renders);
        // Once made, one call draws the page; what it holds is still there, where it was.
        f.Ui.Host.Step();
        // Still 1 after a second step: the picture was reused, not drawn anew.
        Assert.Equal(1, f.Cache.Renders);
        Assert.Equal(1, f.Recorder.DrawCallCount);
        var cached = Drawn(f.Recorder);
        Assert.Equal(live.Length, cached.Length);
        for (int i = 0; i < live.Length; i++)
        {
            Assert.Equal(live[i].text, cached[i].text);
            Assert.Equal(live[i].dest.x, cached[i].dest.x, 3);
            Assert.Equal(live[i].dest.y, cached[i].dest.y, 3);
            Assert.Equal(live[i].dest.width, cached[i].dest.width, 3);
        }

        // A change nobody makes known stays out of the picture; made known, it is drawn.
        f.Label.text = "20";
        f.Ui.Host.Step();
        Assert.Contains("19", f.Recorder.Texts);
        f.Cache.Invalidate();
        f.Ui.Host.Step();
        Assert.Equal(2, f.Cache.Renders);
        Assert.Contains("20", f.Recorder.Texts);

        // Moving the subtree moves the picture without making it again.
        f.Page.anchoredPosition += new Vector2(-60, 0);
        f.Ui.Host.Step();
        Assert.Equal(2, f.Cache.Renders);
        // The position is compared to the whole pixel. Single also fails if the number was drawn
        // twice, once live and once from the picture.
        Assert.Equal(Canvas.ScreenRectOf(f.Label.rectTransform).x, f.Recorder.Calls.Single(c => c.text == "20").dest.x, 0);
    }

    [Fact]
    public void A_resized_screen_makes_a_new_picture_and_a_hidden_subtree_gives_its_picture_back()
    {
        using var f = new Fixture();
        f.Cache.useCache = true;
        f.Ui.Host.Step();
        // Kept to show that the same texture object serves through the resize, the release and the
        // later redraw.
        var first = f.Cache.texture!;
        Assert.Equal(1, f.Cache.Renders);
        f.Ui.Host.Resize(720, 1280);
        f.Ui.Host.Step();
        Assert.Equal(2, f.Cache.Renders);
        Assert.Same(first, f.Cache.texture);
        // The picture holds the page's graphics (the 300 units wide card) at the new scale, with the margin around.
        float scale = f.Ui.Canvas.scaleFactor;
        // The lower bound is the scaled card plus a margin on both sides; at a scale of 2/3, say,
        // that is 200 pixels plus two margins. The texture may be up to 64 pixels wider than that.
        Assert.InRange(first.width, 300 * scale + 2 * f.Cache.margin, 300 * scale + 2 * f.Cache.margin + 64);
        // No step follows, so the texture must be released by the deactivation itself.
        f.Page.gameObject.SetActive(false);
        Assert.True(first.released);
        f.Page.gameObject.SetActive(true);
        f.Ui.Host.Step();
        Assert.Equal(3, f.Cache.Renders);
        Assert.False(first.released);
    }

    [Fact]
    public void Under_a_fading_group_the_subtree_draws_as_usual_and_the_pointer_still_hits_its_controls()
    {
        using var f = new Fixture();
        f.Cache.useCache = true;
        // The group sits on the canvas root, above the cache, so the cache has to heed an
        // ancestor's alpha.
        var group = f.Ui.Root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        f.Ui.Host.Step();
        Assert.Equal(0, f.Cache.Renders);
        Assert.True(f.Recorder.DrawCallCount > 1);
        group.alpha = 1f;
        f.Ui.Host.Step();
        Assert.Equal(1, f.Cache.Renders);
        // Click takes screen pixels, so the button's rectangle is converted first and its centre
        // is used.
        var r = Canvas.ScreenRectOf(f.Button.gameObject.rectTransform!);
        f.Ui.Host.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        Assert.Equal(1, f.Clicks);
    }
}
