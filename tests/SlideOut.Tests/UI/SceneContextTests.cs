/*
 * Checks how SlideOutScene.Build wires a scene together: managers, screens, popups, layers and the
 * clock. Parts reach each other in two ways, through static instances that follow the running
 * world and through references handed to them at build time. The first tests compare the two
 * within one scene; the last builds two scenes, where only the handed references can tell them
 * apart.
 */
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Scene;
using SlideOut.Services.Toasts;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

public class SceneContextTests
{
    [Fact]
    public void Build_hands_every_installer_the_scene_managers_and_registers_their_screens_and_popups()
    {
        using var rig = new SceneRig();
        var c = rig.Context;
        Assert.Same(ScreenManager.instance, c.Screens);
        Assert.Same(PopupManager.instance, c.Popups);
        Assert.Same(GameManager.instance, c.Game);
        // A missing game screen gives null here, and the comparison then fails.
        Assert.Same(c.Board.gameObject, c.Screens.Find(GameScreen.ScreenId) is GameScreen g ? g.playingObj : null);
        Assert.Same(SoundManager.instance, c.Sound);
        Assert.Same(FlowingTipsScript.Instance, c.Toast);
        // Every installer's screens and popups are registered, under ids of their own, and --screen opens each screen.
        Assert.NotEmpty(c.Screens.screens);
        Assert.Equal(c.Screens.screens.Count, c.Screens.screens.Select(s => s.id).Distinct().Count());
        Assert.All(c.Screens.screens, s => Assert.True(c.StartScreens.Has(s.id), $"--screen cannot open '{s.id}'"));
        Assert.All(c.Screens.screens, s => Assert.Same(c.Screens, s.manager));
        // Searching the tree, inactive objects included, finds a screen that was built but never
        // registered; the popups get the same check below.
        Assert.All(c.Root.GetComponentsInChildren<ScreenBase>(true), s => Assert.Contains(s, c.Screens.screens));
        Assert.NotEmpty(c.Popups.popups);
        Assert.All(c.Root.GetComponentsInChildren<PopupBase>(true), p => Assert.Contains(p, c.Popups.popups));
        // Popups wait switched off, and the layers stack screens < popups < overlays.
        Assert.All(c.Popups.popups, p => Assert.False(p.gameObject.activeSelf));
        var layers = c.Canvas.transform;
        // Later siblings are drawn over earlier ones, so the overlay layer has to be the last
        // child of the canvas.
        Assert.True(c.ScreenLayer.GetSiblingIndex() < c.PopupLayer.GetSiblingIndex());
        Assert.Equal(layers.childCount - 1, c.OverlayLayer.GetSiblingIndex());
    }

    [Fact]
    public void The_framework_timers_and_the_daily_bonus_read_the_one_clock_of_the_scene()
    {
        using var rig = new SceneRig();
        var daily = (DailyBonusScreen)rig.Screens.Find(DailyBonusScreen.ScreenId)!;
        // With two clocks, the timers and the daily bonus could disagree about the time.
        Assert.Same(rig.Context.Clock, daily.clock);
        Assert.Same(rig.Context.Clock, SlideOut.Framework.TimerManager2.Clock);
    }

    [Fact]
    public void Next_level_across_modes_opens_through_the_one_entry_and_titles_the_new_mode()
    {
        // Starts in level 3 of mode 0, the last of its three, so the next level can only come from
        // mode 1.
        using var rig = new SceneRig(new SceneOptions { LevelMode = "0", Level = 3 });
        Assert.Equal("MODE0", GameManager.GAME_MODE);
        rig.Game.totalStarEarnAllMode = 3; // mode 1 asks for three stars
        Assert.True(rig.Game.TryNextLevel());
        Assert.Same(rig.Game.AllLevels[1][0], rig.Game.CurrentLevel);
        Assert.Same(rig.Game.gameModeInfors[1], rig.Game.CurrentGameMode);
        Assert.Equal("MODE1", GameManager.GAME_MODE);
        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
    }

    [Fact]
    public void Two_scenes_built_side_by_side_each_reach_their_own_game_board_and_screens()
    {
        using var a = new SceneRig();
        using var b = new SceneRig();
        // The contexts are used from here on, because a rig's Game and Board read the static
        // instances and would give those of whichever world runs.
        var ca = a.Context;
        var cb = b.Context;
        Assert.NotSame(ca.Game, cb.Game);
        // The components of each scene were handed that scene's managers, whichever world runs.
        Assert.Same(ca.Game, ca.Board.game);
        Assert.Same(ca.Game, ca.Boosters.game);
        Assert.Same(ca.Board, ca.Boosters.board);
        Assert.Same(cb.Game, cb.Board.game);
        // Blocks are made from these prefabs, so the prefabs too must point to their own scene's
        // board.
        Assert.All(ca.Board.blocksPrefab, t => Assert.Same(ca.Board, t.GetComponent<BlockObj>()!.board));

        // Makes the first world the running one again, since building b came last and OpenLevels
        // goes through the static instances.
        a.Host.Step();
        a.OpenLevels();
        var item = ca.Screens.Find(LevelScreen.ScreenId)!.gameObject.GetComponentsInChildren<LevelListItem>()
            .First(i => i.dataObject != null && !i.locked && i.dataObject.levelStage == 1);
        // The other scene's world runs now; a click on the first scene's level opens it there, not here.
        b.Host.Step();
        // Proves the setup: the static instance is now b's, so a handler relying on it would open
        // the level in the wrong scene.
        Assert.Same(cb.Game, GameManager.instance);
        // The handler is called directly, with no step of a's host in between, so b's world is
        // still the one running.
        item.OnEventClicked();
        Assert.Same(item.dataObject, ca.Game.CurrentLevel);
        Assert.Null(cb.Game.CurrentLevel);
        Assert.Equal(GameScreen.ScreenId, ca.Screens.CurrentId);
        Assert.NotEqual(GameScreen.ScreenId, cb.Screens.CurrentId);
    }
}
