/*
 * Checks where a key press ends up: at an open popup, at the current screen, or at the action a
 * player has bound it to. The first two tests walk through the registered screens and popups
 * themselves, so a newly registered one is covered without a change here. The others follow the
 * back route from the level pages to the main screen, then change or store key bindings and press
 * the keys to see the effect. Time is advanced after the presses, because screens and popups take
 * some frames to change.
 */
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>Keys go to the overlay layer, then the popup on top, then the current screen; Escape goes back everywhere.</summary>
public class KeyRoutingTests
{
    [Fact]
    public void Escape_on_every_registered_screen_but_the_first_goes_back_or_opens_a_popup_Escape_closes()
    {
        using var rig = new SceneRig();
        // The start screen is left out because Escape has nowhere to go from it.
        var ids = rig.Context.StartScreens.Ids.Where(id => id != rig.Screens.startScreenId).ToList();
        Assert.NotEmpty(ids);
        foreach (var id in ids)
        {
            // Every round starts from the main screen, so the outcome for one screen does not
            // depend on the one tested before it.
            rig.Screens.Show(MainScreen.ScreenId, back: true, immediate: true);
            rig.Host.Step(5);
            // As --screen opens it; the level pages need a mode.
            rig.Context.StartScreens.Open(id, id == LevelScreen.ScreenId ? "0" : null);
            rig.Host.Advance(1.5f);
            Assert.Equal(id, rig.Screens.CurrentId);
            rig.Host.PressKey(KeyCode.Escape);
            rig.Host.Advance(0.5f);
            // Two outcomes are accepted. Either the screen stays and has opened a popup, which a
            // second Escape must close, or the screen has changed and the other branch checks
            // where to.
            if (rig.Screens.CurrentId == id)
            {
                // The screen keeps Escape for a popup of its own (the game's pause), which Escape closes again.
                var popup = rig.Popups.TopPopup;
                Assert.True(popup != null, $"Escape on '{id}' did nothing");
                rig.Host.PressKey(KeyCode.Escape);
                rig.Host.Advance(0.5f);
                Assert.False(popup.isShowing, $"Escape did not close '{popup.id}' over '{id}'");
            }
            else Assert.Equal(rig.Screens.Find(id)!.backScreenId is { Length: > 0 } back ? back : rig.Screens.startScreenId, rig.Screens.CurrentId);
        }
    }

    [Fact]
    public void Escape_closes_every_registered_popup_and_nothing_beneath_hears_it()
    {
        // No interstitial: one shown as the won level is left would take the next Escape first, as it should.
        using var rig = new SceneRig(new SceneOptions { LevelMode = "0", Level = 1, Ads = "off" });
        rig.WaitForInput();
        Assert.NotEmpty(rig.Popups.popups);
        // Walks over a copy of the list, so popups registered or removed while others are shown
        // cannot break the loop.
        foreach (var popup in rig.Popups.popups.ToList())
        {
            // Closing some popups leaves the level, as the win popup does, so the level is opened
            // again to keep the game screen beneath the next popup.
            if (rig.Screens.CurrentId != GameScreen.ScreenId)
            {
                GameEntry.OpenLevel(0, 0);
                rig.WaitForInput();
            }
            // Stars, moves and best, the most any popup of the game is shown with.
            rig.Popups.Show(popup.id, 1, 1, 1);
            rig.Host.Advance(0.5f);
            rig.Host.PressKey(KeyCode.Escape);
            rig.Host.Advance(0.5f);
            Assert.False(popup.isShowing, $"Escape did not close '{popup.id}'");
            // The game screen would have paused on an Escape of its own.
            Assert.False(rig.Popups.IsShowing(PopupPause.PopupId) && popup.id != PopupPause.PopupId, $"Escape closing '{popup.id}' reached the screen too");
        }
    }

    [Fact]
    public void Every_back_control_calls_the_one_Back_and_lands_where_Escape_does()
    {
        using var rig = new SceneRig();
        rig.Context.StartScreens.Open(LevelScreen.ScreenId, "0");
        rig.Host.Advance(1f);
        // Inactive children are searched as well, and First throws if the screen has no control of
        // this name.
        var back = rig.Screens.Find(LevelScreen.ScreenId)!.gameObject.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == "BackButton");
        rig.Click(back);
        rig.Host.Advance(1f);
        // The control leads one level up, from the level pages to the packs; Escape then takes the
        // next step up to the main screen.
        Assert.Equal(PackScreen.ScreenId, rig.Screens.CurrentId);
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.Advance(1f);
        Assert.Equal(MainScreen.ScreenId, rig.Screens.CurrentId);
        // On the first screen Escape has nowhere to go and changes nothing.
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.Advance(0.5f);
        Assert.Equal(MainScreen.ScreenId, rig.Screens.CurrentId);
    }

    [Fact]
    public void A_rebound_key_does_what_the_old_one_did_and_the_binding_is_stored_at_once()
    {
        using var rig = new SceneRig();
        var bindings = rig.Context.KeyBindings;
        // Escape has to be unbound explicitly, because binding B adds a key and does not take the
        // old one away.
        bindings.Unbind(new KeyChord(KeyCode.Escape));
        bindings.Bind(new KeyChord(KeyCode.B), KeyActions.Back);
        // Read before any frame has run, so the binding must be saved by the change itself and not
        // later or at exit.
        Assert.Contains("back=B", SlideOut.Engine.Storage.Prefs.GetString(SlideOutScene.KeyBindingsKey));

        rig.Screens.Show(PackScreen.ScreenId, immediate: true);
        rig.Host.Step(3);
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.Advance(0.5f);
        // Still on the packs: without its binding, Escape has no built-in way back.
        Assert.Equal(PackScreen.ScreenId, rig.Screens.CurrentId);
        rig.Host.PressKey(KeyCode.B);
        rig.Host.Advance(0.5f);
        Assert.Equal(MainScreen.ScreenId, rig.Screens.CurrentId);
    }

    [Fact]
    public void Stored_bindings_are_read_when_the_scene_is_built_and_a_damaged_line_loses_only_itself()
    {
        // Two good lines and two damaged ones: "nonsense" has no equals sign, and "Ctrl+Nope"
        // names no key. The good line after them must still be read.
        const string stored = "back=Q\nnonsense\nhint=Ctrl+Nope\nundo=Ctrl+Z";
        // The content hook serves only as a moment before the scene reads its bindings; the path
        // it is given is not used.
        using var rig = new SceneRig(editContent: _ => SlideOut.Engine.Storage.Prefs.SetString(SlideOutScene.KeyBindingsKey, stored));
        var bindings = rig.Context.KeyBindings;
        Assert.Equal(KeyActions.Back, bindings.ActionFor(new KeyChord(KeyCode.Q)));
        Assert.Equal(GameKeyActions.Undo, bindings.ActionFor(new KeyChord(KeyCode.Z, Control: true)));
        // A stored line replaces the keys its action had by default, so once back is on Q, Escape
        // no longer means anything.
        Assert.Null(bindings.ActionFor(new KeyChord(KeyCode.Escape)));

        rig.Screens.Show(PackScreen.ScreenId, immediate: true);
        rig.Host.Step(3);
        rig.Host.PressKey(KeyCode.Q);
        rig.Host.Advance(0.5f);
        Assert.Equal(MainScreen.ScreenId, rig.Screens.CurrentId);

        var again = new KeyBindings();
        // Four lines go in and 2 comes back, a number that fits the good lines as well as the
        // damaged ones, so the comparison below is what shows the right ones were kept.
        Assert.Equal(2, again.Load(stored));
        Assert.Equal(bindings.All, again.All);
        var copy = new KeyBindings();
        // Saving and loading again must give the same bindings, so what Save writes is complete
        // and readable by Load.
        copy.Load(bindings.Save());
        Assert.Equal(bindings.All, copy.All);
    }
}
