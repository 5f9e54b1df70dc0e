/*
 * Drives an EventListener by hand with pointer events, while HeadlessHost steps the frames that
 * let a held press become a long one.
 */
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.UI;
using SlideOut.Framework;

namespace SlideOut.Framework.Tests;

public class EventListenerTests
{
    [Fact]
    public void Forwards_notices_and_reports_a_long_press_once()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("button", ui: true);
        var listener = EventListener.Get(go);
        Assert.Same(listener, EventListener.Get(go));
        var got = new List<string>();
        listener.onDown = _ => got.Add("down");
        listener.onUp = _ => got.Add("up");
        listener.onRepeat = held => got.Add("repeat " + held);
        host.Step(1);
        var e = new PointerEventData();
        listener.OnPointerDown(e);
        listener.OnPointerClick(e); // unset callback: skipped
        host.Step(1, 0.02f);
        Assert.Equal(new[] { "down" }, got);
        // The first 0.02 step after the press reported nothing; three more bring a single "repeat
        // True", not one per step.
        host.Step(3, 0.02f);
        Assert.Equal(new[] { "down", "repeat True" }, got);
        // Ending the press gives "up" and then one "repeat False"; release and exit together must
        // not report it twice.
        listener.OnPointerUp(e);
        listener.OnPointerExit(e);
        Assert.Equal(new[] { "down", "repeat True", "up", "repeat False" }, got);
    }
}
