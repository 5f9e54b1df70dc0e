/*
 * Tests the Toggle control and the UIAnimation.ScaleTo helper on a headless canvas. Clicks go
 * through the host's pointer, so the toggle is tested together with hit testing, and the recorder
 * shows the tint it was drawn with. The scaling test moves time on instead and checks the size
 * reached.
 */
using SlideOut.Engine.UI;

namespace SlideOut.Engine.Tests.UI;

public class ToggleAndScaleTests
{
    [Fact]
    public void Toggle_flips_on_click_shows_its_graphic_and_tells_listeners()
    {
        using var ui = new UiFixture(1080, 1920);
        var rt = UiFixture.Place("Sound", ui.Root, 0, 0, 200, 200);
        rt.gameObject.AddComponent<Image>();
        var on = GameObject.CreateUI("On", rt).AddComponent<Image>();
        var off = GameObject.CreateUI("Off", rt).AddComponent<Image>();
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.graphic = on;
        toggle.offGraphic = off;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Host.Step();
        // The toggle is on without being set, and the step has brought both graphics in line with
        // that.
        Assert.True(toggle.isOn);
        Assert.True(on.enabled);
        Assert.False(off.enabled);
        ui.Host.Click(new Vector2(100, 100));
        Assert.False(toggle.isOn);
        Assert.Equal(new[] { false }, seen);
        Assert.False(on.enabled);
        Assert.True(off.enabled);
        toggle.SetIsOnWithoutNotify(true);
        // Still one entry: the state and the graphics changed, but the listeners were not told.
        Assert.Single(seen);
        Assert.True(on.enabled);
        toggle.interactable = false;
        ui.Host.Click(new Vector2(100, 100));
        Assert.True(toggle.isOn);
        // A disabled control is drawn with the disabled tint.
        Assert.Equal(toggle.disabledColor, ui.Host.Recorder.Calls[0].color);
    }

    [Fact]
    public void Scale_to_pulses_a_rectangle_and_back()
    {
        using var ui = new UiFixture(1080, 1920);
        var rt = UiFixture.Place("Lock", ui.Root, 0, 0, 200, 200);
        bool grown = false;
        UIAnimation.ScaleTo(rt, new Vector2(1.2f, 1.2f), 0.3f, () => grown = true);
        // Just past the 0.3 seconds, so the end value is reached and the callback has run.
        ui.Host.Advance(0.31f);
        Assert.True(grown);
        Assert.Equal(1.2f, rt.localScale.X, 4);
        UIAnimation.ScaleTo(rt, Vector2.One, 0.3f);
        ui.Host.Advance(0.31f);
        Assert.Equal(1f, rt.localScale.Y, 4);
        // A negative duration is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => UIAnimation.ScaleTo(rt, Vector2.One, -1));
    }
}
