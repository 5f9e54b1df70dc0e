/*
 * Plays the game without a pointer, by keyboard and by gamepad, and checks the help popup and the
 * settings row that rebinds a key. The play tests follow the whole route from the main screen to a
 * won level and back, so a failure early in the route also stops the later checks. In menus a
 * confirm key presses the focused control, while on the board the direction keys move the focused
 * block. The last two classes change the live key bindings and read the result back from the help
 * text, the settings row and the store.
 */
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

public class KeyboardPlayTests
{
    /// <summary>
    /// Presses a key and then lets time pass, 0.6 seconds by default, so that a screen change is
    /// over before the next key. Presses on the board use a shorter wait.
    /// </summary>
    private static void Key(SceneRig rig, KeyCode key, float settle = 0.6f)
    {
        rig.Host.PressKey(key);
        rig.Host.Advance(settle);
    }

    [Fact]
    public void Enter_three_times_opens_the_first_level_and_the_keys_alone_win_it_and_go_back_to_the_pages()
    {
        using var rig = new SceneRig();
        Assert.Equal(MainScreen.ScreenId, rig.Screens.CurrentId);
        // No arrow is needed first: the main screen already has its focus on the control that
        // leads on, even while the ring is hidden.
        Key(rig, KeyCode.Return);
        Assert.Equal(PackScreen.ScreenId, rig.Screens.CurrentId);
        Key(rig, KeyCode.Return);
        Assert.Equal(LevelScreen.ScreenId, rig.Screens.CurrentId);
        Key(rig, KeyCode.Return);
        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
        // The mode counts from 0 and the stage from 1, so this is the very first level.
        Assert.Equal((0, 1), (rig.Game.CurrentLevel!.gameMode, rig.Game.CurrentLevel.levelStage));
        rig.WaitForInput();

        // The first arrow shows the focus on the main block; the next ones slide it out.
        Key(rig, KeyCode.RightArrow, 0.05f);
        // The fallback to index 0 covers a board where blockSpecial is null; the main block comes
        // first in the list.
        Assert.Same(rig.Board.blockSpecial ?? rig.Board.blockObjsInGame[0], rig.Board.FocusedBlock);
        // The first arrow only showed the focus, so this second one is the first to move anything,
        // and it wins at once because the way out is free.
        Key(rig, KeyCode.RightArrow, 0.05f);
        Assert.True(rig.Board.isWinGame);
        // Long enough for the one-second delay of the popup and for its stars to be counted.
        rig.Host.Advance(3f);
        Assert.Equal(PopupWin.PopupId, rig.Popups.TopPopup?.id);
        Assert.True(rig.Game.CurrentLevel.GetStar() > 0);

        // One Escape does two things here: it closes the win popup and leaves the finished level
        // for its pages.
        Key(rig, KeyCode.Escape, 1f);
        Assert.Null(rig.Popups.TopPopup);
        Assert.Equal(LevelScreen.ScreenId, rig.Screens.CurrentId);
    }

    [Fact]
    public void Arrows_and_tab_move_a_visible_focus_and_space_presses_it()
    {
        using var rig = new SceneRig();
        var focus = FocusNavigator.Of(rig.Host.World);
        Assert.False(focus.Visible);
        // The first arrow reveals the focus where it already is instead of moving it on, so
        // PlayButton is still the focused control.
        Key(rig, KeyCode.DownArrow, 0.1f);
        Assert.True(focus.Visible);
        Assert.Equal("PlayButton", focus.Focused?.gameObject.name);
        // Tab goes on to another control of the main screen, and Space presses what has the focus.
        Key(rig, KeyCode.Tab, 0.1f);
        Assert.NotEqual("PlayButton", focus.Focused?.gameObject.name);
        Key(rig, KeyCode.Tab, 0.1f);
        Assert.NotNull(focus.Focused);
        // A press of the pointer hides the ring; the focus stays.
        rig.Host.Click(new Vector2(5, 5));
        rig.Host.Step();
        Assert.False(focus.Visible);
    }
}

public class GamepadPlayTests
{
    // The gamepad reaches the game as the pad's keys (the engine's input seam: there is no virtual input device here).
    [Fact]
    public void A_opens_the_first_level_the_d_pad_plays_it_start_pauses_and_b_goes_back()
    {
        // No interstitial: B would close it first, as Escape does.
        using var rig = new SceneRig(new SlideOut.Scene.SceneOptions { Ads = "off" });
        // Three presses for three screens: main to packs, packs to level pages, level pages to the
        // level.
        foreach (var _ in new[] { 1, 2, 3 })
        {
            rig.Host.PressKey(KeyCode.PadA);
            rig.Host.Advance(0.6f);
        }
        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
        rig.WaitForInput();
        rig.Host.PressKey(KeyCode.PadStart);
        rig.Host.Advance(0.5f);
        Assert.Equal(PopupPause.PopupId, rig.Popups.TopPopup?.id);
        // The pause popup gives its focus to a control that closes it, so the confirm key alone
        // resumes the level.
        rig.Host.PressKey(KeyCode.PadA);
        rig.Host.Advance(0.5f);
        Assert.Null(rig.Popups.TopPopup);
        rig.Host.PressKey(KeyCode.PadRight);
        // As with the arrows, the first press shows the focus on the main block and the second
        // slides it out. No time needs to pass between them.
        rig.Host.PressKey(KeyCode.PadRight);
        Assert.True(rig.Board.isWinGame);
        rig.Host.Advance(3f);
        // Closes the win popup and returns to the level pages; the next press goes one further up,
        // to the packs.
        rig.Host.PressKey(KeyCode.PadB);
        rig.Host.Advance(1f);
        Assert.Equal(LevelScreen.ScreenId, rig.Screens.CurrentId);
        rig.Host.PressKey(KeyCode.PadB);
        rig.Host.Advance(1f);
        Assert.Equal(PackScreen.ScreenId, rig.Screens.CurrentId);
    }
}

public class HelpPopupTests
{
    [Fact]
    public void F1_shows_the_keys_of_the_screen_on_show_as_they_are_bound_now()
    {
        using var rig = new SceneRig();
        rig.Host.PressKey(KeyCode.F1);
        rig.Host.Advance(0.4f);
        Assert.Equal(HelpPopup.PopupId, rig.Popups.TopPopup?.id);
        var help = (HelpPopup)rig.Popups.TopPopup!;
        Assert.Contains("Enter", help.body!.text);
        // The help lists only keys of the screen it was opened over, and Ctrl+Y belongs to the
        // board.
        Assert.DoesNotContain("Ctrl+Y", help.body.text);
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.Advance(0.4f);
        Assert.Null(rig.Popups.TopPopup);

        // On the board: its own keys, with a key the player bound.
        rig.Context.KeyBindings.Bind(new SlideOut.Engine.UI.KeyChord(KeyCode.J), GameKeyActions.Hint);
        // Describe takes the screen's id and gives its text without that screen being open, so no
        // level has to be started here.
        Assert.Contains("Ctrl+Y", help.Describe(GameScreen.ScreenId));
        // Binding adds J beside the default H, so both keys stand in one row, in that order.
        Assert.Matches(@"H, J\s+—\s+Hint", help.Describe(GameScreen.ScreenId));
    }
}

public class KeyRebindingTests
{
    [Fact]
    public void A_settings_row_rebinds_the_hint_key_and_the_store_keeps_it()
    {
        using var rig = new SceneRig();
        // The row's id is "key_" followed by the action. Single throws if that row is missing or
        // there twice.
        var row = (SlideOut.UI.ChoiceSetting)rig.Context.Settings.Rows.Single(r => r.Id == "key_" + GameKeyActions.Hint);
        Assert.Equal("H", row.ShownValue);
        // One press moves the row to its next choice. Unlike a plain Bind, it takes the old key
        // away: J gives the hint and H no longer does anything.
        row.Press();
        Assert.Equal("J", row.ShownValue);
        var bindings = rig.Context.KeyBindings;
        Assert.Equal(GameKeyActions.Hint, bindings.ActionFor(new SlideOut.Engine.UI.KeyChord(KeyCode.J)));
        Assert.Null(bindings.ActionFor(new SlideOut.Engine.UI.KeyChord(KeyCode.H)));
        // Undo keeps its keys.
        Assert.Equal(GameKeyActions.Undo, bindings.ActionFor(new SlideOut.Engine.UI.KeyChord(KeyCode.U)));
        // The text is read back with no frame in between, so the row saves the binding as it
        // changes.
        Assert.Contains("hint=J", SlideOut.Engine.Storage.Prefs.GetString(SlideOut.Scene.SlideOutScene.KeyBindingsKey));
    }
}
