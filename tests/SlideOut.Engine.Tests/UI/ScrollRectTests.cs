/*
 * Tests ScrollRect with a simulated pointer: dragging, gliding on, springing back at the edge, the
 * normalized position, and the choice between scrolling and clicking. Build sets up a view whose
 * content is 800 units wider than itself, so the horizontal position runs from 0 down to -800.
 * Hold presses and moves without releasing, which lets a test look at the state in mid-drag; the
 * host's Drag performs a whole gesture. Pointer changes take effect as the host steps, so a Step
 * follows each one.
 */
using SlideOut.Engine.UI;

namespace SlideOut.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>
    /// Sits on the same object as the ScrollRect and counts the drag events, to show that they
    /// reach more than one handler there.
    /// </summary>
    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int begins, drags, ends;

        public void OnBeginDrag(PointerEventData eventData) => begins++;

        public void OnDrag(PointerEventData eventData) => drags++;

        public void OnEndDrag(PointerEventData eventData) => ends++;
    }

    /// <summary>A 400 × 400 view at (100, 100) with a 1200 × 400 horizontal content, at scale 1.</summary>
    private static (UiFixture ui, ScrollRect scroll, RectTransform content) Build()
    {
        var ui = new UiFixture(1080, 1920);
        var view = UiFixture.Place("Scroll", ui.Root, 100, 100, 400, 400);
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        // Anchor and pivot at the view's top-left corner make x zero at the start and negative
        // once scrolled. The far end is 400 - 1200 = -800.
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(1200, 400);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        ui.Host.Step();
        return (ui, scroll, content);
    }

    /// <summary>Presses and moves in steps without releasing.</summary>
    private static void Hold(UiFixture ui, Vector2 from, Vector2 to, int steps = 10)
    {
        // The press gets a step of its own, so that it is seen before the first move.
        ui.Host.Pointer.Press(from);
        ui.Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            // The cast avoids integer division, which would give 0 until the last step. With ten
            // steps a drag from 400 to 200 moves 20 pixels at a time.
            ui.Host.Pointer.Move(Vector2.Lerp(from, to, i / (float)steps));
            ui.Host.Step();
        }
    }

    [Fact]
    public void Drag_moves_the_content_and_inertia_carries_it_on_after_release()
    {
        var (ui, scroll, content) = Build();
        using var _ = ui;
        var probe = scroll.gameObject.AddComponent<DragProbe>();
        var changes = new List<Vector2>();
        scroll.onValueChanged.AddListener(changes.Add);
        Hold(ui, new Vector2(400, 300), new Vector2(200, 300));
        // The full 200 pixels, so the distance used up in recognizing the drag is not lost.
        Assert.Equal(-200, content.anchoredPosition.X, 1);
        Assert.Equal(0, content.anchoredPosition.Y);
        Assert.True(scroll.velocity.X < -100, $"velocity {scroll.velocity}");
        ui.Host.Pointer.Release();
        ui.Host.Step();
        Assert.NotEmpty(changes);
        Assert.Equal((1, 1), (probe.begins, probe.ends));
        // Ten moves were made; the bound leaves room for one that only starts the drag.
        Assert.True(probe.drags >= 9);

        ui.Host.Advance(0.25f);
        float glided = content.anchoredPosition.X;
        // The pointer left the content at -200, so anything past -220 was covered by inertia.
        Assert.True(glided < -220, $"after release {glided}");
        ui.Host.Advance(5f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        float rest = content.anchoredPosition.X;
        // Inertia may carry the content on but not past its end at -800; half a unit is allowed
        // for rounding.
        Assert.True(rest >= -800 - 0.5f && rest <= glided);
        Assert.Equal(-rest / 800, scroll.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_past_the_edge_stretches_less_and_springs_back()
    {
        var (ui, scroll, content) = Build();
        using var _ = ui;
        ui.Host.Pointer.Press(new Vector2(200, 300));
        ui.Host.Step();
        // The content already rests at its left edge, so this whole 200 pixel pull to the right
        // goes past it. It must follow, but by less than the pointer moved.
        for (int i = 1; i <= 10; i++)
        {
            ui.Host.Pointer.Move(new Vector2(200 + 20 * i, 300));
            ui.Host.Step();
        }
        float stretched = content.anchoredPosition.X;
        Assert.InRange(stretched, 1, 199);
        ui.Host.Pointer.Release(new Vector2(400, 300));
        ui.Host.Step();
        ui.Host.Advance(1.5f);
        Assert.Equal(0, content.anchoredPosition.X, 1);
        Assert.Equal(Vector2.Zero, scroll.velocity);

        // Clamped allows no stretch at all, so the position is checked right after the drag, with
        // no time given to spring back.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        ui.Host.Drag(new Vector2(200, 300), new Vector2(400, 300));
        Assert.Equal(0, content.anchoredPosition.X, 3);
    }

    [Fact]
    public void Disabled_scroll_view_ignores_drags_but_its_neighbours_still_hear_them()
    {
        var (ui, scroll, content) = Build();
        using var _ = ui;
        var probe = scroll.gameObject.AddComponent<DragProbe>();
        // Only the component is disabled. Its object stays active, so the probe beside it still
        // gets the begin and the end.
        scroll.enabled = false;
        ui.Host.Drag(new Vector2(400, 300), new Vector2(200, 300));
        Assert.Equal(0, content.anchoredPosition.X);
        Assert.Equal((1, 1), (probe.begins, probe.ends));

        scroll.enabled = true;
        // Without inertia the content must stand where it was released, even after ten more steps.
        scroll.inertia = false;
        ui.Host.Drag(new Vector2(400, 300), new Vector2(300, 300));
        ui.Host.Step(10);
        Assert.Equal(-100, content.anchoredPosition.X, 1);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Normalized_position_reads_and_sets_the_scrolled_fraction()
    {
        var (ui, scroll, content) = Build();
        using var _ = ui;
        Assert.Equal(0, scroll.horizontalNormalizedPosition, 4);
        // Setting the fraction moves the content at once, without a step: 1 gives -800, and 0.25
        // gives a quarter of that, -200.
        scroll.horizontalNormalizedPosition = 1;
        Assert.Equal(-800, content.anchoredPosition.X, 2);
        scroll.horizontalNormalizedPosition = 0.25f;
        Assert.Equal(-200, content.anchoredPosition.X, 2);
        Assert.Equal(0.25f, scroll.normalizedPosition.X, 4);
        Vector2? seen = null;
        // Added after the position was set, yet it hears the value, because the change is reported
        // in the next step.
        scroll.onValueChanged.AddListener(v => seen = v);
        ui.Host.Step();
        Assert.Equal(0.25f, seen!.Value.X, 4);
        Assert.Throws<ArgumentException>(() => scroll.horizontalNormalizedPosition = float.NaN);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_content_scrolls_instead_of_clicking()
    {
        var (ui, scroll, content) = Build();
        using var _ = ui;
        int clicks = 0;
        var button = ui.MakeButton("Item", content, 0, 0, 300, 300, () => clicks++);
        button.GetComponent<RectTransform>()!.anchorMin = button.GetComponent<RectTransform>()!.anchorMax = Vector2.Zero;
        ui.Host.Step();
        // The button covers x 100 to 400 on screen. After the drag it has moved along to -50 to
        // 250, so the pointer at 150 is still over it: the click is dropped because of the drag,
        // not because the pointer left.
        Hold(ui, new Vector2(300, 300), new Vector2(150, 300));
        Assert.Equal(-150, content.anchoredPosition.X, 1);
        ui.Host.Pointer.Release();
        ui.Host.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(1f, button.transform.localScale.X);
        // Stops the glide, so that the button keeps still under the next press.
        scroll.StopMovement();
        ui.Host.Step();
        // A small movement below the drag threshold still clicks.
        ui.Host.Pointer.Press(new Vector2(200, 300));
        ui.Host.Step();
        // Four pixels count as an unsteady click, not as a drag.
        ui.Host.Pointer.Move(new Vector2(204, 300));
        ui.Host.Step();
        ui.Host.Pointer.Release(new Vector2(204, 300));
        ui.Host.Step();
        Assert.Equal(1, clicks);
    }
}
