/*
 * Checks canvas scaling, drawing order, clipping, text layout and pointer handling by running
 * frames against a recording renderer. Each test builds a UiFixture with a given screen size,
 * places elements under its root, drives the host with Step or Click, and then reads draw calls,
 * rectangles, click counters or allocated bytes. The recorder holds the calls of the latest frame,
 * so they are read again after a further Step. Place measures y up from the parent's bottom edge,
 * while recorded rectangles measure y down from the top of the screen, hence the subtractions from
 * the screen height.
 */
using SlideOut.Engine.Hosting;
using SlideOut.Engine.UI;

namespace SlideOut.Engine.Tests.UI;

public class CanvasAndButtonTests
{
    /// <summary>
    /// The factors follow from a design size of 1080 × 1920: match 0 takes width / 1080, match 1
    /// takes height / 1920, and values between blend the two geometrically. For 1536 × 2048 the
    /// ratios are 1.4222 and 1.0667, so match 0.5 gives √(1.4222 × 1.0667) = 1.2317, where a plain
    /// average would give 1.2444.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 2340, 0f, 1f)]
    [InlineData(1080, 2340, 1f, 1.21875f)]
    [InlineData(1536, 2048, 0f, 1.422222f)]
    [InlineData(1536, 2048, 1f, 1.066667f)]
    [InlineData(1536, 2048, 0.5f, 1.231681f)]
    public void Scaler_fits_the_design_resolution_to_the_screen(int w, int h, float match, float expected)
    {
        using var ui = new UiFixture(w, h);
        ui.Scaler.matchWidthOrHeight = match;
        ui.Host.Step();
        Assert.Equal(expected, ui.Canvas.scaleFactor, 4);
        var size = ui.Root.size;
        Assert.Equal(w / expected, size.X, 2);
        Assert.Equal(h / expected, size.Y, 2);
        // The canvas covers the screen exactly.
        var r = Canvas.ScreenRectOf(ui.Root);
        Assert.Equal(0, r.x, 2);
        Assert.Equal(0, r.y, 2);
        Assert.Equal(w, r.width, 1);
        Assert.Equal(h, r.height, 1);
    }

    [Fact]
    public void Scaler_follows_a_resize_and_children_keep_their_anchors()
    {
        using var ui = new UiFixture(540, 960);
        var top = GameObject.CreateUI("Top", ui.Root).rectTransform!;
        // Both anchors lie on the parent's top edge and span its width, so a sizeDelta.x of 0
        // means full width, and the pivot at the top makes the 200 units hang down from that edge.
        top.anchorMin = new Vector2(0, 1);
        top.anchorMax = new Vector2(1, 1);
        top.pivot = new Vector2(0.5f, 1);
        top.sizeDelta = new Vector2(0, 200);
        ui.Host.Resize(1080, 2340);
        ui.Host.Step();
        // The new width doubles the scale from 0.5 to 1, so the strip's 200 units are now 200
        // pixels.
        Assert.Equal(1f, ui.Canvas.scaleFactor, 4);
        var r = Canvas.ScreenRectOf(top);
        Assert.Equal(2340 - 200, r.y, 1);
        Assert.Equal(1080, r.width, 1);
    }

    [Fact]
    public void Canvas_draws_children_after_parents_in_screen_pixels_with_a_top_left_origin()
    {
        using var ui = new UiFixture(540, 960);
        var panel = UiFixture.Place("Panel", ui.Root, 100, 200, 400, 300);
        panel.gameObject.AddComponent<Image>().color = Color.Black;
        var label = UiFixture.Place("Label", panel, 0, 0, 400, 100);
        var text = label.gameObject.AddComponent<Text>();
        text.text = "Hello";
        text.fontSize = 40;
        var hidden = UiFixture.Place("Hidden", panel, 0, 0, 10, 10);
        hidden.gameObject.AddComponent<Image>();
        hidden.gameObject.SetActive(false);
        ui.Host.Step();
        var calls = ui.Host.Recorder.Calls;
        Assert.Equal(2, calls.Count);
        Assert.Equal(RecordingRenderer.Kind.Rect, calls[0].kind);
        // 100,200 .. 500,500 canvas units at scale 0.5 → x 50, bottom 100, top 250 px from the bottom.
        Assert.Equal(new Rect(50, 960 - 250, 200, 150), calls[0].dest);
        // The label is a child of the panel and so comes second; its font size scales with the
        // canvas, 40 × 0.5 = 20. The inactive image adds no call.
        Assert.Equal("Hello", calls[1].text);
        Assert.Equal(20, calls[1].fontSize, 3);
    }

    [Fact]
    public void Canvas_group_fades_and_mask_clips_the_subtree()
    {
        using var ui = new UiFixture(1080, 1920);
        var mask = UiFixture.Place("Mask", ui.Root, 0, 0, 100, 100);
        mask.gameObject.AddComponent<RectMask2D>();
        mask.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var big = UiFixture.Place("Big", mask, -50, -50, 400, 400);
        big.gameObject.AddComponent<Image>().color = new Color(1, 0, 0, 0.8f);
        ui.Host.Step();
        var call = Assert.Single(ui.Host.Recorder.Calls);
        // The group's alpha multiplies the image's own: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, call.color.a, 4);
        // The image spans -50 to 350 on both axes, but the recorded rectangle is already cut to
        // the mask's 0 to 100.
        Assert.Equal(new Rect(0, 1820, 100, 100), call.dest);
    }

    [Fact]
    public void A_mask_draws_nothing_of_the_graphics_wholly_outside_it_and_nested_masks_narrow_it()
    {
        using var ui = new UiFixture(1080, 1920);
        var mask = UiFixture.Place("Mask", ui.Root, 0, 0, 400, 400);
        mask.gameObject.AddComponent<RectMask2D>();
        var inside = UiFixture.Place("Inside", mask, 10, 10, 50, 50);
        inside.gameObject.AddComponent<Image>();
        // Spans x 380 to 480 while the mask ends at 400, so a piece 20 wide remains.
        var across = UiFixture.Place("Across", mask, 380, 0, 100, 50);
        across.gameObject.AddComponent<Image>();
        var outside = UiFixture.Place("Outside", mask, 500, 0, 100, 50);
        outside.gameObject.AddComponent<Image>();
        var label = UiFixture.Place("Label", outside, 0, 0, 100, 50).gameObject.AddComponent<Text>();
        label.text = "away";
        var inner = UiFixture.Place("Inner", mask, 200, 200, 100, 100);
        inner.gameObject.AddComponent<RectMask2D>();
        // Covers x 50 to 150 on the canvas, left of the inner mask, which starts at 200. It would
        // be drawn if only the outer mask counted.
        var besideInner = UiFixture.Place("BesideInner", inner, -150, 0, 100, 100);
        besideInner.gameObject.AddComponent<Image>();
        ui.Host.Step();
        var calls = ui.Host.Recorder.Calls;
        Assert.Equal(2, calls.Count);
        Assert.Empty(ui.Host.Recorder.Texts);
        Assert.Equal(new Rect(380, 1920 - 50, 20, 50), calls[1].dest);
    }

    [Fact]
    public void Text_wraps_by_words_and_aligns_inside_its_rectangle()
    {
        using var ui = new UiFixture(1080, 1920);
        var rt = UiFixture.Place("Label", ui.Root, 0, 0, 300, 400);
        var text = rt.gameObject.AddComponent<Text>();
        // The recorder measures 0.55 × size per character: 20 px per char at size 36.36...; use size 20 → 11 px.
        text.fontSize = 20;
        text.text = "one two three four five six";
        text.alignment = TextAnchor.MiddleCenter;
        ui.Host.Step();
        var lines = ui.Host.Recorder.Texts.ToList();
        // 300 / 11 = 27 chars would fit on one line; make it narrower.
        Assert.Single(lines);
        rt.sizeDelta = new Vector2(100, 400);
        ui.Host.Step();
        lines = ui.Host.Recorder.Texts.ToList();
        // At 100 px nine characters fit (99 px): "four five" is exactly nine and stays whole,
        // while "three four" would need 110 px and breaks at the space.
        Assert.Equal(new[] { "one two", "three", "four five", "six" }, lines);
        var calls = ui.Host.Recorder.Calls;
        // Centred: "three" (55 px) starts at (100 - 55) / 2.
        Assert.Equal(22.5f, calls[1].dest.x, 2);
        // Recorded y grows downwards and the rectangle covers 1520 to 1920, so the first line's
        // top and the last line's bottom bound the whole block.
        Assert.True(calls[0].dest.y > 1920 - 400 && calls[3].dest.yMax < 1920);
    }

    /// <summary>
    /// A width of 50 holds four characters (44 px). Ideographs may break without a space, a newline
    /// breaks even where there is room, and a word longer than the line is cut every four
    /// characters, which leaves "ij" for the last line.
    /// </summary>
    [Theory]
    [InlineData("你好世界你好世界", 50, new[] { "你好世界", "你好世界" })]
    [InlineData("ab\ncd", 500, new[] { "ab", "cd" })]
    [InlineData("abcdefghij", 50, new[] { "abcd", "efgh", "ij" })]
    [InlineData("Level 12", 500, new[] { "Level 12" })]
    public void Text_breaks_ideographs_newlines_and_overlong_words(string content, float width, string[] expected)
    {
        using var ui = new UiFixture(1080, 1920);
        var rt = UiFixture.Place("Label", ui.Root, 0, 0, width, 400);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 20; // 11 px per character in the recorder
        text.text = content;
        ui.Host.Step();
        Assert.Equal(expected, ui.Host.Recorder.Texts.ToArray());
    }

    [Fact]
    public void Text_best_fit_shrinks_until_the_text_fits()
    {
        using var ui = new UiFixture(1080, 1920);
        var rt = UiFixture.Place("Label", ui.Root, 0, 0, 200, 60);
        var text = rt.gameObject.AddComponent<Text>();
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 8;
        text.resizeTextMaxSize = 60;
        text.wrap = false;
        text.text = "ABCDEFGHIJ"; // 10 chars: 200 / (10 × 0.55) = 36.4
        ui.Host.Step();
        // The size is a whole number: 36 needs 198 px of the 200, 37 would need 203.5. The canvas
        // scale is 1 here, so the drawn size equals the resolved one.
        Assert.Equal(36, text.resolvedFontSize);
        Assert.Equal(36, ui.Host.Recorder.Calls.Single().fontSize);
    }

    [Fact]
    public void Button_click_through_the_host_fires_its_listener_once()
    {
        using var ui = new UiFixture(540, 960);
        int clicks = 0;
        var button = ui.MakeButton("Play", ui.Root, 100, 100, 300, 150, () => clicks++);
        var center = ui.ToScreen(250, 175);
        ui.Host.Click(center);
        Assert.Equal(1, clicks);

        // Not interactable: nothing.
        button.interactable = false;
        ui.Host.Click(center);
        Assert.Equal(1, clicks);

        // A canvas group that forbids interaction has the same effect.
        button.interactable = true;
        var group = ui.Root.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        ui.Host.Click(center);
        Assert.Equal(1, clicks);
        // Restored so that the next two cases give no click because of where the pointer is, and
        // not because the group still forbids it.
        group.interactable = true;

        // Press on the button, release elsewhere: no click.
        ui.Host.Pointer.Press(center);
        // A frame between press and release lets the button take the press first; the release then
        // lands outside it and must cancel the click.
        ui.Host.Step();
        ui.Host.Pointer.Release(ui.ToScreen(900, 1500));
        ui.Host.Step();
        Assert.Equal(1, clicks);

        // Missing the button: nothing.
        ui.Host.Click(ui.ToScreen(50, 50));
        Assert.Equal(1, clicks);

        // Neither the cancelled press nor the miss may leave state behind that stops a later
        // click.
        ui.Host.Click(center);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// A covers x 0 to 200 and B 400 to 600. A is pressed but not released on, B is released on but
    /// not pressed, and a click needs both on the same button.
    /// </summary>
    [Fact]
    public void Press_released_over_another_button_clicks_neither()
    {
        using var ui = new UiFixture(540, 960);
        int a = 0, b = 0;
        ui.MakeButton("A", ui.Root, 0, 0, 200, 200, () => a++);
        ui.MakeButton("B", ui.Root, 400, 0, 200, 200, () => b++);
        ui.Host.Pointer.Press(ui.ToScreen(100, 100));
        ui.Host.Step();
        ui.Host.Pointer.Release(ui.ToScreen(500, 100));
        ui.Host.Step();
        Assert.Equal((0, 0), (a, b));
    }

    [Fact]
    public void Button_shows_a_pressed_look_while_held_and_clicks_bubble_from_children()
    {
        using var ui = new UiFixture(540, 960);
        int clicks = 0;
        var button = ui.MakeButton("Play", ui.Root, 100, 100, 300, 150, () => clicks++);
        var icon = UiFixture.Place("Icon", button.transform, 10, 10, 50, 50);
        icon.gameObject.AddComponent<Image>();
        var image = button.GetComponent<Image>()!;
        // The point lies on the icon, which spans 110 to 160 on both axes and has no handler, so
        // the press has to climb to the parent button.
        var iconPoint = ui.ToScreen(130, 130);
        ui.Host.Pointer.Press(iconPoint);
        ui.Host.Step();
        Assert.Equal(0.95f, button.transform.localScale.X, 4);
        // Parents are drawn first, so call 0 is the button's own image and not the icon.
        var drawn = ui.Host.Recorder.Calls[0];
        Assert.Equal(button.pressedColor, drawn.color);
        ui.Host.Pointer.Release(iconPoint);
        ui.Host.Step();
        Assert.Equal(1f, button.transform.localScale.X, 4);
        Assert.Equal(1, clicks);
        Assert.NotNull(image);
    }

    [Fact]
    public void Topmost_element_gets_the_pointer_across_canvases_and_siblings()
    {
        using var ui = new UiFixture(540, 960);
        int under = 0, over = 0;
        ui.MakeButton("Under", ui.Root, 0, 0, 400, 400, () => under++);
        var point = ui.ToScreen(200, 200);

        // A later sibling covering the button takes the pointer even without a handler of its own.
        var cover = UiFixture.Place("Cover", ui.Root, 0, 0, 1080, 1920);
        // A fully transparent image still takes the pointer: raycastTarget decides, not the
        // colour's alpha.
        cover.gameObject.AddComponent<Image>().color = Color.Clear;
        ui.Host.Click(point);
        Assert.Equal(0, under);
        Assert.True(EventSystem.IsPointerOverUI());

        // Not a raycast target: the pointer passes through.
        cover.GetComponent<Image>()!.raycastTarget = false;
        ui.Host.Click(point);
        Assert.Equal(1, under);

        // A second canvas with a higher sorting order wins, whatever its creation order.
        var top = new GameObject("TopCanvas", true);
        top.AddComponent<CanvasScaler>();
        var topCanvas = top.AddComponent<Canvas>();
        topCanvas.sortingOrder = 10;
        ui.MakeButton("Over", top.transform, 0, 0, 400, 400, () => over++);
        ui.Host.Click(point);
        Assert.Equal((1, 1), (under, over));
        // Placed below the first canvas, the newer one loses the click, so the order does not come
        // from creation.
        topCanvas.sortingOrder = -1;
        ui.Host.Click(point);
        Assert.Equal((2, 1), (under, over));

        // A group that blocks no hits lets the pointer through to what is below.
        top.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // Raised above again, because at -1 the lower button would get the click even without the
        // group's setting.
        topCanvas.sortingOrder = 10;
        ui.Host.Click(point);
        Assert.Equal((3, 1), (under, over));
        ui.Host.Pointer.Move(ui.ToScreen(1000, 1800));
        ui.Host.Step();
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Template_copy_of_a_button_keeps_its_listeners_rebound_to_the_copy()
    {
        using var ui = new UiFixture(540, 960);
        var template = ui.MakeButton("Item", ui.Root, 0, 0, 200, 200, () => { });
        template.onClick.RemoveAllListeners();
        var probe = template.gameObject.AddComponent<ClickProbe>();
        template.onClick.AddListener(probe.Hit);
        // The copy lands on the template's spot, so the template is switched off to leave the
        // click to the copy. The copy takes over the inactive state and has to be switched on.
        template.gameObject.SetActive(false);
        var copy = GameObject.Instantiate(template.gameObject, ui.Root);
        copy.SetActive(true);
        ui.Host.Click(ui.ToScreen(100, 100));
        // Zero here and one on the copy show that the listener's target was exchanged for the
        // copy's own probe; a listener copied as it stands would count on the template.
        Assert.Equal(0, probe.hits);
        Assert.Equal(1, copy.GetComponent<ClickProbe>()!.hits);
    }

    private sealed class ClickProbe : Component
    {
        public int hits;

        public void Hit() => hits++;
    }

    [Fact]
    public void Idle_frames_allocate_nothing()
    {
        using var ui = new UiFixture(540, 960);
        for (int i = 0; i < 10; i++)
        {
            var b = ui.MakeButton("B" + i, ui.Root, 0, i * 100, 300, 90, () => { });
            var label = UiFixture.Place("L", b.transform, 0, 0, 300, 90);
            label.gameObject.AddComponent<Text>().text = "Button " + i;
        }
        var grid = UiFixture.Place("Grid", ui.Root, 400, 0, 600, 600);
        grid.gameObject.AddComponent<GridLayoutGroup>();
        for (int i = 0; i < 9; i++) GameObject.CreateUI("Cell" + i, grid).AddComponent<Image>();
        // Recording is off and 30 frames run first, so that neither recorded calls nor first-time
        // layout work enter the measurement.
        ui.Host.Recorder.Recording = false;
        ui.Host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.Host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit leaves about 10 bytes per frame: one object of 24 bytes allocated in each
        // frame would add up to 2400 and fail.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated over 100 idle frames");
    }
}
