using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// A frame whose ground (its first calls) stays the same while much moves over it is drawn with the ground copied
/// from the underlay instead of drawn; every pixel must still be the one a whole frame drawn straight to the window
/// gives. A frame where little moved still goes through the canvas (only the changed parts drawn).
/// </summary>
[Collection(InProcessWindow.Name)]
public class UnderlayFrameTests : IClassFixture<VirtualDisplay>
{
    public UnderlayFrameTests(VirtualDisplay display) => display.Use();

    private static readonly Color Blue = new(0, 0, 1, 1);

    /// <param name="movers">How many translucent pictures move each frame.</param>
    /// <param name="side">Their size in pixels.</param>
    /// <param name="step">How far they move from one frame to the next (back and forth).</param>
    /// <param name="rowStep">How far apart they are from top to bottom.</param>
    /// <param name="overGround">Whether the frame is expected to be drawn over the underlay (else through the canvas).</param>
    [Theory]
    [InlineData(8, 100, 3.3f, 9, true)]
    [InlineData(3, 330, 60f, 200, true)]
    [InlineData(1, 60, 3.3f, 9, false)]
    public void Moving_pictures_over_a_kept_ground_give_the_picture_a_whole_frame_gives(int movers, int side, float step, int rowStep, bool overGround)
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        using var host = DesktopHost.Open(400, 640);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        // A ground with detail everywhere (a picture scaled with filtering) and a text, under the movers and over them.
        var groundImage = DetailedGround.Add(canvas, out var sprite);
        var under = GameObject.CreateUI("Under", canvas.transform).AddComponent<Text>();
        under.text = "Under 12";
        under.color = Blue;
        var moving = new List<RectTransform>();
        for (int i = 0; i < movers; i++)
        {
            var mover = GameObject.CreateUI("Mover" + i, canvas.transform).rectTransform!;
            mover.sizeDelta = new Vector2(side, side * 0.7f);
            var image = mover.gameObject.AddComponent<Image>();
            image.sprite = sprite;
            image.color = new Color(1, 1, 1, 0.3f + 0.08f * i);
            moving.Add(mover);
        }
        var over = GameObject.CreateUI("Over", canvas.transform).AddComponent<Text>();
        over.text = "Over 34";
        over.rectTransform!.anchoredPosition = new Vector2(0, -60);

        void Place(float t)
        {
            for (int i = 0; i < moving.Count; i++)
                moving[i].anchoredPosition = new Vector2(-150 + (i % 4) * 100 + t % 2 * step, -230 + (i / 4) * 170 + t % 2 * step * 0.6f + i * rowStep);
        }

        var r = host.RaylibRenderer;
        // Drawing only the changed places in the window would take these frames where the window keeps its picture:
        // this is about the ways used where it does not.
        r.WindowDamageEnabled = false;
        for (int f = 0; f < 8; f++)
        {
            Place(f);
            // The ground changes once while the underlay holds it: the new ground must be shown, not the kept one.
            if (f == 5) groundImage.color = new Color(0.9f, 1, 0.95f, 1);
            host.Frame();
        }
        var kept = tmp.File("kept.png");
        Place(8.5f);
        host.RequestScreenshot(kept);
        host.Frame();
        Assert.True(r.LastFrameDrawn);
        if (overGround)
        {
            Assert.True(r.LastUnderlayCalls > 0, "the ground was drawn, not copied from the underlay");
            // Software GL compiles a shader for its first framebuffer blit (40–70 ms in one frame): the underlay's
            // copies are a read, a texture write and a plain textured quad instead.
            Assert.Equal(0, r.UnderlayBlits);
        }
        else
        {
            Assert.Equal(0, r.LastUnderlayCalls);
            Assert.InRange(r.LastPixelsDrawn, 1, Screen.width * (long)Screen.height / 4);
        }

        // The same frame drawn whole, straight to the window.
        r.CanvasEnabled = false;
        r.UnderlayEnabled = false;
        var whole = tmp.File("whole.png");
        host.RequestScreenshot(whole);
        host.Frame();
        Assert.Equal(0, r.LastUnderlayCalls);

        var a = Texture2D.Decode(File.ReadAllBytes(kept), kept);
        var b = Texture2D.Decode(File.ReadAllBytes(whole), whole);
        Assert.Equal((b.width, b.height), (a.width, a.height));
        int differ = 0;
        for (int i = 0; i < a.pixels.Length; i += 4)
            if (a.pixels.AsSpan(i, 4).SequenceEqual(b.pixels.AsSpan(i, 4)) == false) differ++;
        Assert.Equal(0, differ);
    }
}
