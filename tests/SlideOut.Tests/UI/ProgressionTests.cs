/*
 * Plays levels to a win in a headless scene and checks what the game then records and unlocks. The
 * usual path is to open a level through the level screen or GameEntry, let Win play it, let
 * BackToLevels return to the level pages, and read the result from the list items that Item finds.
 * Levels are counted from 1 on the screens but from 0 in GameEntry.OpenLevel and AllLevels. The
 * last tests look at what locked packs, levels and the daily gift tell the player.
 */
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>What a win records and unlocks, and where Next Level goes from the end of a pack.</summary>
public class ProgressionTests
{
    /// <summary>Touches the main block (its way out is clear in the rig's levels) and waits for the win popup.</summary>
    private static void Win(SceneRig rig)
    {
        rig.WaitForInput();
        // The main block is the first in the list; half a unit is added on both axes so that the
        // touch lands inside the block and not on its corner.
        var main = rig.Board.blockObjsInGame[0].transform.position;
        var at = HeadlessHost.WorldToScreen(new Vector2(main.X + 0.5f, main.Y + 0.5f));
        rig.Host.Pointer.Press(at);
        rig.Host.Step();
        rig.Host.Pointer.Release(at);
        // The board counts as won on release, while the popup is expected only after the 1.1
        // seconds that follow.
        Assert.True(rig.Board.isWinGame);
        rig.Host.Advance(1.1f);
        Assert.True(rig.Popups.IsShowing(PopupWin.PopupId));
    }

    /// <summary>
    /// Finds the active list item of a level, turning to its page first if another is shown. The
    /// page stays turned, so an item to be clicked must be the last one asked for, or share its
    /// page.
    /// </summary>
    private static LevelListItem Item(LevelScreen screen, int stage)
    {
        // Pages hold nine levels and count from 0: level 9 gives 8 / 9 = 0, level 10 gives 9 / 9 =
        // 1.
        int wanted = (stage - 1) / 9;
        if (screen.CurrentSnap!.GetCurrentPage != wanted)
        {
            screen.CurrentSnap.SetPage(wanted);
            screen.ResetAllPage();
        }
        var slots = screen.CurrentSnap!.GetDataObjects;
        foreach (var slot in slots)
        {
            // A slot may hold no page, and GetChild(0) needs one.
            if (slot.childCount == 0) continue;
            var page = slot.GetChild(0).gameObject.GetComponent<LevelPage>()!;
            foreach (var item in page.levelListItems)
                if (item.gameObject.activeSelf && item.dataObject?.levelStage == stage) return item;
        }
        throw new InvalidOperationException($"level {stage} is not on a shown page");
    }

    /// <summary>
    /// Shows mode 0's pages as the win left them. It does not use OpenLevels, which would overwrite
    /// currentLevel, the very value a win may change.
    /// </summary>
    private static LevelScreen BackToLevels(SceneRig rig)
    {
        rig.Popups.HideAll();
        LevelScreen.ShowMode(0);
        rig.Host.Step(30);
        return (LevelScreen)rig.Screens.Find(LevelScreen.ScreenId)!;
    }

    [Fact]
    public void Winning_the_last_level_of_a_pack_shows_it_completed_with_its_stars()
    {
        using var rig = SceneRig.WithLevels(12);
        // Level 12 is both the current and the last level, so after the win no later level can
        // take over as current.
        var screen = rig.OpenLevels(12);
        rig.Click(Item(screen, 12));
        Win(rig);
        screen = BackToLevels(rig);
        var last = Item(screen, 12);
        Assert.True(last.completed);
        Assert.False(last.current);
        Assert.All(last.starsLight, s => Assert.True(s.activeSelf));
        Assert.True(Item(screen, 11).completed);
    }

    [Fact]
    public void Winning_a_level_opened_ahead_of_the_current_one_records_only_that_level_and_opens_the_next()
    {
        using var rig = SceneRig.WithLevels(30);
        rig.Game.gameModeInfors[0].currentLevel = 13;
        // Index 29 is level 30, far ahead of the current level 13.
        Assert.True(GameEntry.OpenLevel(0, 29));
        Win(rig);
        var screen = BackToLevels(rig);
        Assert.Equal(13, rig.Game.gameModeInfors[0].currentLevel);
        Assert.True(Item(screen, 13).current);
        Assert.True(Item(screen, 30).completed);
        // Stages 1 to 9 are read from the first page and 10 to 12 from the second; Item turns
        // between them.
        Assert.All(Enumerable.Range(1, 12), s => Assert.True(Item(screen, s).completed || Item(screen, s).current));
        Assert.True(Item(screen, 19).locked);
        Assert.True(Item(screen, 27).locked);

        // A level ahead, once won, opens the one after it (and only that one).
        Assert.True(GameEntry.OpenLevel(0, 19));
        Win(rig);
        screen = BackToLevels(rig);
        Assert.True(Item(screen, 20).completed);
        Assert.False(Item(screen, 21).locked);
        Assert.True(Item(screen, 22).locked);
        // Level 21 lies on the same page as level 22, looked up just before, so it is on screen
        // for the click.
        rig.Click(Item(screen, 21));
        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
    }

    [Theory]
    [InlineData(100, false)] // the next pack asks for more stars than the player has
    [InlineData(3, true)] // the three stars of this win open it
    public void Next_level_at_the_end_of_a_pack_opens_the_next_pack_only_when_it_is_open(int request, bool opens)
    {
        // Only pack 1's price changes. The win brings three stars, so a request of 3 is just met
        // and one of 100 is not.
        using var rig = new SceneRig(editPacks: packs => packs[1].StarRequest = request);
        rig.Game.gameModeInfors[0].currentLevel = 3;
        Assert.True(GameEntry.OpenLevel(0, 2));
        Win(rig);
        rig.Click(rig.Find<Button>("NextButton"));
        rig.Host.Step(30);
        if (opens)
        {
            Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
            Assert.Same(rig.Game.AllLevels[1][0], rig.Game.CurrentLevel);
        }
        else
        {
            Assert.Equal(PackScreen.ScreenId, rig.Screens.CurrentId);
            Assert.False(rig.Popups.IsShowing(PopupWin.PopupId));
            // The level just won stays the current one, so nothing of the closed pack was loaded.
            Assert.Equal(0, rig.Game.CurrentLevel!.gameMode);
        }
    }

    [Fact]
    public void A_click_on_a_locked_pack_or_level_says_what_opens_it()
    {
        using var rig = SceneRig.WithLevels(12);
        rig.Screens.Show(PackScreen.ScreenId);
        rig.Host.Step(20);
        var packs = (PackScreen)rig.Screens.Find(PackScreen.ScreenId)!;
        var row = packs.expandableListHandler!.Items.Cast<PackListItem>().Single(r => r.dataObject!.idGameMode == 1);
        Assert.False(row.unlock);
        rig.Click(row);
        rig.Host.Step();
        // The text is a key with its arguments: the pack's name, the 3 stars it asks for and the 0
        // earned so far.
        Assert.Equal("pack_locked:MODE1:3:0", SlideOut.Services.Toasts.FlowingTipsScript.Current);

        var screen = rig.OpenLevels(2);
        rig.Click(Item(screen, 5));
        rig.Host.Step();
        Assert.Equal(LevelScreen.ScreenId, rig.Screens.CurrentId);
        // The argument is the current level, 2, which has to be won first, not the clicked level
        // 5.
        Assert.Equal("level_locked:2", SlideOut.Services.Toasts.FlowingTipsScript.Current);
    }

    [Fact]
    public void The_gift_on_the_main_screen_shows_the_stars_the_daily_bonus_asks_for_while_it_is_locked()
    {
        using var rig = SceneRig.WithLevels(3);
        var badge = rig.Root.GetComponentInChildren<DailyBadge>(true)!;
        rig.Game.totalStarEarnAllMode = 4;
        rig.Host.Step(2);
        Assert.True(badge.LockShown);
        Assert.Equal("4/15", badge.lockText!.text);
        // The limit is inclusive: exactly 15 stars take the lock away.
        rig.Game.totalStarEarnAllMode = 15;
        rig.Host.Step(2);
        Assert.False(badge.LockShown);
    }
}
