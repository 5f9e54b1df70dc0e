/*
 * Drives the FocusNavigator directly through Focus, Move, Cycle, Press and Hide, and checks which
 * button holds the focus and which ones were pressed. Pad builds five buttons in a known
 * arrangement and logs each press by name; the clipping test builds its own scene around a mask.
 * Both scenes run one frame before the navigator is asked. Canvas y grows upwards, so the
 * direction (0, -1) means down.
 */
using SlideOut.Engine.UI;

namespace SlideOut.Engine.Tests.UI;

public sealed class FocusNavigatorTests
{
    // A 2 × 2 keypad with a wide control below it:
    //   [A] [B]
    //   [C] [D]
    //   [  E  ]
    private sealed class Pad : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Pressed = new();

        public Pad()
        {
            // Positions are lower-left corners, so the top row has the largest y.
            Add("A", 100, 1400, 300, 150);
            Add("B", 600, 1400, 300, 150);
            Add("C", 100, 1100, 300, 150);
            Add("D", 600, 1100, 300, 150);
            Add("E", 100, 800, 800, 150);
            Ui.Host.Step();
        }

        private void Add(string name, float x, float y, float w, float h) =>
            Buttons[name] = Ui.MakeButton(name, Ui.Root, x, y, w, h, () => Pressed.Add(name));

        public FocusNavigator Nav => FocusNavigator.Of(Ui.Host.World);

        public string? Focused => Nav.Focused?.gameObject.name;

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// E has C and D equally near: its centre is at x 500, theirs at 250 and 750, and C wins the
    /// tie. From A nothing lies to the left or above, so the focus stays and Move returns false.
    /// </summary>
    [Theory]
    [InlineData("A", "right", "B")]
    [InlineData("A", "down", "C")]
    [InlineData("B", "down", "D")]
    [InlineData("D", "left", "C")]
    [InlineData("C", "down", "E")]
    [InlineData("D", "down", "E")]
    [InlineData("E", "up", "C")]
    [InlineData("A", "left", "A")]
    [InlineData("A", "up", "A")]
    public void Arrows_go_to_the_nearest_control_in_that_direction(string from, string key, string to)
    {
        using var pad = new Pad();
        pad.Nav.Focus(pad.Buttons[from]);
        var dir = key switch { "right" => new Vector2(1, 0), "left" => new Vector2(-1, 0), "up" => new Vector2(0, 1), _ => new Vector2(0, -1) };
        bool moved = pad.Nav.Move(dir, pad.Ui.Root);
        Assert.Equal(to, pad.Focused);
        Assert.Equal(from != to, moved);
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_skips_what_cannot_be_pressed()
    {
        using var pad = new Pad();
        pad.Buttons["B"].interactable = false;
        pad.Buttons["D"].gameObject.SetActive(false);
        pad.Nav.Focus(pad.Buttons["A"]);
        var seen = new List<string?>();
        for (int i = 0; i < 4; i++) { pad.Nav.Cycle(false, pad.Ui.Root); seen.Add(pad.Focused); }
        // With B and D out, the order by rows from the top is A, C, E. The third step wraps from E
        // to A and the fourth ends on C, from where the backward step returns to A.
        Assert.Equal(new[] { "C", "E", "A", "C" }, seen);
        pad.Nav.Cycle(true, pad.Ui.Root);
        Assert.Equal("A", pad.Focused);
    }

    [Fact]
    public void The_first_key_shows_the_default_and_enter_presses_it()
    {
        using var pad = new Pad();
        pad.Buttons["D"].gameObject.AddComponent<FocusDefault>().priority = 1;
        Assert.False(pad.Nav.Visible);
        // The first arrow only shows where the focus is: on the marked default.
        pad.Nav.Move(new Vector2(1, 0), pad.Ui.Root);
        Assert.True(pad.Nav.Visible);
        Assert.Equal("D", pad.Focused);
        Assert.True(pad.Nav.Press(pad.Ui.Root));
        Assert.Equal(new[] { "D" }, pad.Pressed);
        // A control that became unpressable is not pressed, and the focus moves to the default of what is left.
        pad.Buttons["D"].interactable = false;
        // Press moves the focus and presses in the same call: D is marked but no longer pressable,
        // so A takes over, and the log keeps the earlier D and gains an A.
        Assert.True(pad.Nav.Press(pad.Ui.Root));
        Assert.Equal("A", pad.Focused);
        Assert.Equal(new[] { "D", "A" }, pad.Pressed);
    }

    [Fact]
    public void The_ring_follows_the_focus_and_hides_on_request()
    {
        using var pad = new Pad();
        var ring = Sprite.Create(new Texture2D(8, 8), 100, new Vector4(3, 3, 3, 3), "ring");
        pad.Nav.ringSprite = ring;
        pad.Nav.Focus(pad.Buttons["B"]);
        // The ring is the last child of the focused button, so it draws over the button's other
        // children. The move below takes the same object to the new button.
        var ringObject = pad.Buttons["B"].transform.GetChild(pad.Buttons["B"].transform.childCount - 1).gameObject;
        Assert.Equal("FocusRing", ringObject.name);
        Assert.True(ringObject.activeSelf);
        Assert.False(ringObject.GetComponent<Image>()!.raycastTarget);
        pad.Nav.Move(new Vector2(0, -1), pad.Ui.Root);
        Assert.Same(pad.Buttons["D"].transform, ringObject.transform.parent);
        pad.Nav.Hide();
        Assert.False(ringObject.activeSelf);
    }

    [Fact]
    public void A_control_a_mask_clips_away_is_not_reached_by_tab_or_the_arrows()
    {
        using var ui = new UiFixture();
        // A masked strip in the middle; one control inside it, one beside it (still on the screen), under the mask.
        var strip = UiFixture.Place("Strip", ui.Root, 300, 600, 480, 400);
        strip.gameObject.AddComponent<RectMask2D>();
        var inside = ui.MakeButton("Inside", strip, 100, 100, 200, 150, () => { });
        // Starts at x 300 + 560 = 860, past the strip's right edge at 780, and level with the
        // inside button, so the move to the right would land here if the mask were ignored.
        ui.MakeButton("Clipped", strip, 560, 100, 200, 150, () => { });
        var outside = ui.MakeButton("Outside", ui.Root, 300, 200, 200, 150, () => { });
        ui.Host.Step();
        var nav = FocusNavigator.Of(ui.Host.World);
        // The outside button stands lower on the screen, so it comes second.
        Assert.Equal(new Selectable[] { inside, outside }, nav.Candidates(ui.Root));
        nav.Focus(inside);
        Assert.False(nav.Move(new Vector2(1, 0), ui.Root));
        Assert.Same(inside, nav.Focused);
    }
}
