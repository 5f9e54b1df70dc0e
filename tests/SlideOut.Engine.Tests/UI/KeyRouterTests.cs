/*
 * Sends key presses through the host and checks who hears the resulting action and what it
 * changes. Scene builds two screens and a popup with transitions and animation off, so that tests
 * need not wait for them. Overlay and CountingScreen record the actions they hear, and their
 * return value tells whether the action is used up. The last two tests only parse KeyChord text
 * and need no scene.
 */
using SlideOut.Engine.UI;

namespace SlideOut.Engine.Tests.UI;

/// <summary>The key router offers each key's action to the overlay layer, then the popup on top, then the current screen.</summary>
public class KeyRouterTests
{
    private sealed class Overlay : IKeyHandler
    {
        public bool Up;
        public readonly List<string> Heard = new();

        public bool OnKeyAction(string action)
        {
            // While down it neither records nor claims, so the action passes on to the next
            // receiver.
            if (!Up) return false;
            Heard.Add(action);
            return true;
        }
    }

    private sealed class CountingScreen : ScreenBase
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Records before deciding, so declined actions show up in the list too. Only "hint" is
        /// claimed; Back is declined, which leaves room for the default step to the back screen.
        /// </summary>
        public override bool OnKeyAction(string action)
        {
            Heard.Add(action);
            return action == "hint";
        }
    }

    private static (UiFixture ui, ScreenManager screens, PopupManager popups, CountingScreen first, CountingScreen second, PopupBase popup) Scene()
    {
        var ui = new UiFixture();
        var screensObj = GameObject.CreateUI("Screens", ui.Root);
        var screens = screensObj.AddComponent<ScreenManager>();
        var first = GameObject.CreateUI("First", screensObj.transform).AddComponent<CountingScreen>();
        first.id = "first";
        var second = GameObject.CreateUI("Second", screensObj.transform).AddComponent<CountingScreen>();
        second.id = "second";
        second.backScreenId = "first";
        second.transition = ScreenBase.TransitionKind.None;
        first.transition = ScreenBase.TransitionKind.None;
        screens.startScreenId = "first";
        var popupsObj = GameObject.CreateUI("Popups", ui.Root);
        var popups = popupsObj.AddComponent<PopupManager>();
        var popup = GameObject.CreateUI("Popup", popupsObj.transform).AddComponent<PopupBase>();
        popup.id = "popup";
        popup.animate = false;
        GameObject.CreateUI("Panel", popup.transform);
        popups.Register(popup);
        ui.Host.Step(2);
        return (ui, screens, popups, first, second, popup);
    }

    [Fact]
    public void Escape_goes_back_to_the_screens_back_id_and_on_the_first_screen_changes_nothing()
    {
        var (ui, screens, _, first, second, _) = Scene();
        using (ui)
        {
            screens.Show("second", immediate: true);
            ui.Host.PressKey(KeyCode.Escape);
            Assert.Equal("first", screens.CurrentId);
            Assert.Contains(KeyActions.Back, second.Heard);
            // Now the first screen is current: it hears Back and declines it, and as Scene gives
            // it no back id, there is nowhere to go.
            ui.Host.PressKey(KeyCode.Escape);
            Assert.Equal("first", screens.CurrentId);
            Assert.Contains(KeyActions.Back, first.Heard);
        }
    }

    [Fact]
    public void A_popup_on_top_takes_every_key_and_Escape_hides_it()
    {
        var (ui, screens, popups, first, _, popup) = Scene();
        using (ui)
        {
            popups.Show("popup");
            ui.Host.Step();
            ui.Host.PressKey(KeyCode.H);
            Assert.Empty(first.Heard);
            ui.Host.PressKey(KeyCode.Escape);
            Assert.False(popup.isShowing);
            // A screen records even what it declines, so the empty list proves that the Escape
            // which hid the popup went no further.
            Assert.Empty(first.Heard);
            Assert.Equal("first", screens.CurrentId);
        }
    }

    [Fact]
    public void An_overlay_hears_keys_before_the_popup_and_the_screen_until_it_is_removed()
    {
        var (ui, _, popups, first, _, popup) = Scene();
        using (ui)
        {
            var router = KeyRouter.Of(ui.Host.World);
            router.Bindings.AddDefault(new KeyChord(KeyCode.H), "hint");
            var overlay = new Overlay { Up = true };
            router.AddOverlay(overlay);
            popups.Show("popup");
            ui.Host.PressKey(KeyCode.Escape);
            Assert.True(popup.isShowing);
            Assert.Equal(new[] { KeyActions.Back }, overlay.Heard);
            router.RemoveOverlay(overlay);
            // A shown popup takes the keys, so it has to be gone before H can reach the screen.
            popups.Hide("popup", immediate: true);
            ui.Host.PressKey(KeyCode.H);
            // Comparing the exact list also shows that the earlier Escape, taken by the overlay,
            // did not reach the screen.
            Assert.Equal(new[] { "hint" }, first.Heard);
        }
    }

    /// <summary>
    /// Reading ignores case. The round trip compares chords and not texts, so the written form only
    /// has to parse to an equal chord.
    /// </summary>
    [Theory]
    [InlineData("Escape", KeyCode.Escape, false)]
    [InlineData("Ctrl+Z", KeyCode.Z, true)]
    [InlineData("ctrl+z", KeyCode.Z, true)]
    public void Chords_read_back_what_they_write(string text, KeyCode key, bool control)
    {
        Assert.True(KeyChord.TryParse(text, out var chord));
        Assert.Equal(new KeyChord(key, control), chord);
        Assert.True(KeyChord.TryParse(chord.ToString(), out var again));
        Assert.Equal(chord, again);
    }

    /// <summary>
    /// A modifier needs a key after it. Digits matter because Enum.TryParse accepts them as a raw
    /// value, so "12" would pass if a parser relied on that alone.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Ctrl+")]
    [InlineData("12")]
    [InlineData("Count")]
    [InlineData("NoSuchKey")]
    public void Text_that_names_no_key_is_refused(string text) => Assert.False(KeyChord.TryParse(text, out _));
}
