/*
 * Drives the built game scene in a headless host and checks start-up, painting ahead, navigation,
 * hints, pausing, winning and sound. A test builds a SceneRig, which owns the host, the screens,
 * the popups and the board, then feeds it clicks, drags or keys and moves time on by frames or
 * seconds before it asserts. Input on a level works only once the board accepts it, so tests that
 * touch the blocks call WaitForInput first. Prefs, GameEntry, StatsReport, SoundManager and the
 * PopupWin event are reached statically rather than through the rig, so what a test leaves there
 * can outlive its rig.
 */
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Scene;
using SlideOut.Services.Toasts;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

public class GameSceneTests
{
    /// <summary>
    /// Half a cell in from the block's position on both axes, so the pointer lands inside the
    /// block's corner cell and not on the border between two cells. A block at (2, 3) is gripped at
    /// (2.5, 3.5).
    /// </summary>
    private static Vector2 Grip(BlockObj b) => new(b.transform.position.X + 0.5f, b.transform.position.Y + 0.5f);

    [Fact]
    public void Every_picture_the_first_screen_shows_is_among_those_painted_while_the_window_opens()
    {
        using var rig = new SceneRig();
        Assert.Equal(MainScreen.ScreenId, rig.Screens.CurrentId);
        // What start-up paints on other cores before the scene is built; anything else the main screen shows is
        // painted on the main thread just before the first frame.
        var ahead = new HashSet<Texture2D>(MainScreenInstaller.Pictures().Select(s => s.texture), ReferenceEqualityComparer.Instance)
        {
            Content.GameArt.Background.texture,
        };
        // Only enabled images under the main screen count, and the textures are matched by
        // reference, so an equal-looking texture that start-up did not paint is still reported.
        // Names are made distinct to keep the failure message short.
        var shown = rig.Root.GetComponentsInChildren<Image>()
            .Where(i => i.isActiveAndEnabled && i.sprite != null && i.GetComponentInParent<MainScreen>() != null)
            .Select(i => i.sprite!.texture)
            .Where(t => !ahead.Contains(t))
            .Select(t => t.name)
            .Distinct()
            .ToList();
        Assert.True(shown.Count == 0, "painted late: " + string.Join(", ", shown));
    }

    [Fact]
    public void Opening_a_level_paints_the_win_popups_pictures_before_it_shows()
    {
        using var rig = new SceneRig();
        // The game's art is shared by every scene of the process, so earlier tests may have painted it: one of the
        // popup's pictures is made fresh here.
        var star = rig.Popups.Find(PopupWin.PopupId)!.gameObject.GetComponentsInChildren<Image>(includeInactive: true)
            .First(i => i.gameObject.name.StartsWith("Star", StringComparison.Ordinal) && i.sprite != null);
        // The 64 bytes are 4 x 4 pixels of 4 bytes. The delegate makes the texture pending until
        // somebody paints it, which is what the test watches.
        var fresh = new Texture2D(4, 4, () => new byte[64]) { name = "fresh star" };
        star.sprite = Sprite.Create(fresh);
        // Five frames on the main screen must leave the texture pending; otherwise the later check
        // could pass without the level's opening having done anything.
        rig.Host.Step(5);
        Assert.True(fresh.isPending);

        Assert.True(GameEntry.OpenLevel(0, 0));
        // No frame is stepped while this waits, so the painting has to finish without the host's
        // loop. Calling Step here would let a paint on the main thread pass too.
        Assert.True(SpinWait.SpinUntil(() => !fresh.isPending, TimeSpan.FromSeconds(10)));
        // The popup is still closed, so the picture was painted ahead of its showing and not
        // because of it.
        Assert.False(rig.Popups.IsShowing(PopupWin.PopupId));
    }

    [Fact]
    public void The_level_pages_paint_the_boards_pictures_before_a_level_opens()
    {
        using var rig = new SceneRig();
        // A picture of its own: the game's art is shared by every scene of the process.
        var board = rig.Root.GetComponentInChildren<PlayingManager>(true)!.gameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .First(r => r.gameObject.name == "BoardBG");
        // Swapped into the board's own renderer, so whatever walks the board's sprites to paint
        // them meets this texture.
        var fresh = new Texture2D(4, 4, () => new byte[64]) { name = "fresh board" };
        board.sprite = Sprite.Create(fresh);
        var main = rig.Root.GetComponentInChildren<MainScreen>(true)!;
        rig.Click(main.playButton!);
        // Twenty frames bring up the packs, and the board's picture must still be pending there:
        // only the step to the level pages may start the painting.
        rig.Host.Step(20);
        Assert.True(fresh.isPending);

        var packs = (PackScreen)rig.Screens.Find(PackScreen.ScreenId)!;
        rig.Click((PackListItem)packs.expandableListHandler!.Items[0]);
        rig.Host.Step(2);
        Assert.Equal(LevelScreen.ScreenId, rig.Screens.CurrentId);
        // The wait runs no frames, and no level has been opened, so the level pages alone must
        // have set the painting going.
        Assert.True(SpinWait.SpinUntil(() => !fresh.isPending, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Play_leads_through_the_packs_and_the_level_pages_to_the_current_level_and_back_returns_to_the_pages()
    {
        using var rig = new SceneRig();
        // Makes the second level of the first mode the current one. The value counts from 1, while
        // AllLevels and levelListItems count from 0, so level 2 is index 1 in the lines below.
        rig.Game.gameModeInfors[0].currentLevel = 2;
        var main = rig.Root.GetComponentInChildren<MainScreen>(true)!;
        rig.Click(main.playButton!);
        rig.Host.Step(20);
        Assert.Equal(PackScreen.ScreenId, rig.Screens.CurrentId);
        var packs = (PackScreen)rig.Screens.Find(PackScreen.ScreenId)!;
        rig.Click((PackListItem)packs.expandableListHandler!.Items[0]);
        rig.Host.Step(20);
        Assert.Equal(LevelScreen.ScreenId, rig.Screens.CurrentId);
        var levels = (LevelScreen)rig.Screens.Find(LevelScreen.ScreenId)!;
        rig.Click(levels.CurrentPage!.levelListItems[1]);
        // The game screen is current directly after the click, without a frame in between; the
        // board itself needs the wait below before its blocks and texts are checked.
        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
        Assert.Same(rig.Game.AllLevels[0][1], rig.Game.CurrentLevel);
        rig.WaitForInput();
        Assert.Equal(2, rig.Board.blockObjsInGame.Count);
        Assert.Equal("2", rig.Game.levelText!.text);
        // The expected text is a tag with its arguments, not a sentence: a dash where this level
        // has no best result yet, then 1 as its par.
        Assert.Equal("best_par:—:1", rig.Game.bestMoveText!.text);
        Assert.Contains("level=2", StatsReport.Current.Lines());
        Assert.Contains("blocks=2", StatsReport.Current.Lines());

        rig.Click(rig.Board.buttonsInGame[GameScreenBuilder.BackControl]);
        Assert.Equal(LevelScreen.ScreenId, rig.Screens.CurrentId);
        // The screen changes at once, but the board is put away only some frames later, so the
        // checks on the board and the report must come after these steps.
        rig.Host.Step(30);
        Assert.False(rig.Board.gameObject.activeSelf);
        Assert.Contains("level=none", StatsReport.Current.Lines());
    }

    [Fact]
    public void The_level_option_opens_that_level_at_start()
    {
        // LevelMode is the index of the mode, given as text, and Level counts from 1, so "1" and 3
        // lead to AllLevels[1][2].
        using var rig = new SceneRig(new SceneOptions { LevelMode = "1", Level = 3 });
        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
        Assert.Same(rig.Game.AllLevels[1][2], rig.Game.CurrentLevel);
        rig.WaitForInput();
        // The report gives 6 for the third level of the second mode, so its number is not the one
        // within the mode.
        Assert.Contains("level=6", StatsReport.Current.Lines());
        Assert.Contains("moves=0", StatsReport.Current.Lines());
    }

    [Fact]
    public void The_hint_control_starts_a_hint_on_the_board()
    {
        using var rig = new SceneRig(new SceneOptions { LevelMode = "0", Level = 1 });
        rig.WaitForInput();
        rig.Click(rig.Board.buttonsInGame[GameScreenBuilder.HintControl]);
        Assert.True(rig.Board.isHint);
        Assert.True(rig.Board.shadowBlock!.gameObject.activeSelf);
        // The fade lies over the blocks the hint does not ask for. The hint starts with the main
        // block, index 0, so block 1 is the faded one.
        Assert.True(rig.Board.blockObjsInGame[1].fadeObj!.activeSelf);
    }

    [Fact]
    public void The_controls_stop_as_soon_as_the_level_is_won()
    {
        using var rig = new SceneRig(new SceneOptions { LevelMode = "0", Level = 1 });
        rig.WaitForInput();
        var other = rig.Board.blockObjsInGame[1];
        // A real move first, one cell to the right over 40 steps, so that the counter stands at 1
        // and any move added after the win would show.
        rig.Host.Drag(HeadlessHost.WorldToScreen(Grip(other)), HeadlessHost.WorldToScreen(Grip(other) + new Vector2(1, 0)), 40);
        Assert.Equal(1, rig.Game.move);
        var at = HeadlessHost.WorldToScreen(Grip(rig.Board.blockObjsInGame[0]));
        // Press and release on the same spot, without a drag, is enough to send the main block out
        // when its way is free.
        rig.Host.Pointer.Press(at);
        rig.Host.Step();
        rig.Host.Pointer.Release(at);
        rig.Host.Step();
        Assert.True(rig.Board.isWinGame);
        Assert.All(rig.Board.buttonsInGame, b => Assert.False(b.interactable));
        // Both ways in are tried during the second between the win and its popup: a control by
        // pointer and the pause by key. Neither may act, or the popup would open over a restarted
        // or paused level.
        rig.Click(rig.Board.buttonsInGame[GameScreenBuilder.ReplayControl]);
        rig.Host.PressKey(KeyCode.Escape);
        Assert.False(rig.Popups.IsShowing(PopupPause.PopupId));
        // The popup comes one second after the win; 1.1 leaves a margin. The move count is still 1
        // afterwards, so the winning slide adds no move and the replay click reset nothing.
        rig.Host.Advance(1.1f);
        Assert.True(rig.Popups.IsShowing(PopupWin.PopupId));
        Assert.Equal(1, rig.Game.move);
    }

    [Fact]
    public void Escape_WhileABlockIsHeld_PausesAndLetsTheBlockSnapToItsCell()
    {
        using var rig = new SceneRig(new SceneOptions { LevelMode = "0", Level = 1 });
        rig.WaitForInput();
        var held = rig.Board.blockObjsInGame[1];
        var grip = Grip(held);
        rig.Host.Pointer.Press(HeadlessHost.WorldToScreen(grip));
        rig.Host.Step();
        // Twenty moves of 0.035 cells carry the block to 0.7, past the middle between two cells,
        // and the pointer is not released.
        for (int i = 1; i <= 20; i++)
        {
            rig.Host.Pointer.Move(HeadlessHost.WorldToScreen(grip + new Vector2(0.7f * i / 20, 0)));
            rig.Host.Step();
        }
        rig.Host.PressKey(KeyCode.Escape);
        Assert.True(rig.Popups.IsShowing(PopupPause.PopupId));
        // From 0.7 the nearest cell is 1, so pausing has to finish the drag as a release would:
        // the block sits exactly on its cell, nothing stays selected and the move is counted once.
        Assert.Equal(new Vector3(1, 0, 0), held.transform.position);
        Assert.Null(rig.Board.selectedBlock);
        Assert.Equal(1, rig.Game.move);
    }

    [Fact]
    public void Escape_pauses_the_board_and_resumes_it()
    {
        using var rig = new SceneRig(new SceneOptions { LevelMode = "0", Level = 1 });
        rig.WaitForInput();
        rig.Host.PressKey(KeyCode.Escape);
        Assert.True(rig.Popups.IsShowing(PopupPause.PopupId));
        Assert.True(rig.Board.isPause);
        // Lets the popup finish opening before the second Escape is sent to it.
        rig.Host.Step(30);
        rig.Host.PressKey(KeyCode.Escape);
        Assert.False(rig.Popups.IsShowing(PopupPause.PopupId));
        Assert.False(rig.Board.isPause);
    }

    [Fact]
    public void The_win_popup_counts_the_stars_with_their_sounds_and_asks_for_an_interstitial_as_the_player_leaves()
    {
        using var rig = new SceneRig(new SceneOptions { LevelMode = "0", Level = 1 });
        rig.WaitForInput();
        int asked = 0;
        void Ask() => asked++;
        // The event is static, so the handler must come off again in the finally block, or it
        // would go on counting requests raised by later tests.
        PopupWin.InterstitialRequested += Ask;
        try
        {
            var main = rig.Board.blockObjsInGame[0];
            var at = HeadlessHost.WorldToScreen(Grip(main));
            rig.Host.Pointer.Press(at);
            rig.Host.Step();
            rig.Host.Pointer.Release(at);
            // The win is known on the release itself, before another frame runs, so the frame
            // count below starts at the moment of winning.
            Assert.True(rig.Board.isWinGame);
            // One second later the board empties and the popup opens.
            int frames = 0;
            while (!rig.Popups.IsShowing(PopupWin.PopupId) && frames++ < 200) rig.Host.Step(1, 0.01f);
            var popup = rig.Find<PopupWin>("PopupWin");
            // One second is 100 frames of 10 ms, with some slack either way. If the popup never
            // opened, the loop would end with frames at 201 and fall outside the range.
            Assert.InRange(frames, 95, 102);
            var stars = rig.Host.SilentAudio.Played;
            int chimesAtOpen = stars.Count(n => n == "star");
            var lit = new List<float>();
            var chimes = new List<float>();
            float t = 0;
            // Two seconds of 10 ms frames, enough to pass the last chime at 1.80. Comparing the
            // counts before and after one step gives the time at which a star lit or a chime
            // began.
            for (int i = 0; i < 200; i++)
            {
                int litBefore = popup.stars.Count(s => s.gameObject.activeSelf);
                int chimesBefore = stars.Count(n => n == "star");
                rig.Host.Step(1, 0.01f);
                t += 0.01f;
                if (popup.stars.Count(s => s.gameObject.activeSelf) > litBefore) lit.Add(t);
                if (stars.Count(n => n == "star") > chimesBefore) chimes.Add(t);
            }
            Assert.Equal(0, chimesAtOpen);
            // A time is added once per frame however many stars lit in it, so three entries mean
            // three separate frames.
            Assert.Equal(3, lit.Count);
            // Each wait ends in the first 10 ms frame at or after its time (float clocks may add a frame per wait).
            float[] litAt = { 0.35f, 0.70f, 1.05f }, chimeAt = { 0.60f, 1.20f, 1.80f };
            // The upper bound grows with the index because each wait can add a frame: the first
            // star may come from 0.349 to 0.361, the third from 1.049 to 1.083.
            for (int i = 0; i < 3; i++) Assert.InRange(lit[i], litAt[i] - 0.001f, litAt[i] + 0.011f * (i + 1));
            Assert.Equal(3, chimes.Count);
            // Chimes get one frame more than the stars: the third may come from 1.799 to 1.844.
            for (int i = 0; i < 3; i++) Assert.InRange(chimes[i], chimeAt[i] - 0.001f, chimeAt[i] + 0.011f * (i + 2));
            // The stars are the player's to see: the interstitial waits until the popup is left.
            rig.Host.Advance(3f);
            Assert.Equal(0, asked);
            // Zero moves, although the main block was sent out: the winning slide is not counted,
            // and the best result is stored as 0 too.
            Assert.Equal("move:0", popup.moveText!.text);
            Assert.Equal("best:0", popup.bestMoveText!.text);
            // Three stars on this one-move level take two moves or fewer.
            Assert.Equal("stars_rule:2", popup.starRuleText!.text);
            // The key holds the mode, counted from 0, and the level, counted from 1.
            Assert.Equal(3, Prefs.GetInt("Star_0_1"));

            rig.Click(rig.Find<Button>("NextButton"));
            // The request is raised during the click and only once, and the next level is already
            // current before the popup has closed.
            Assert.Equal(1, asked);
            Assert.Same(rig.Game.AllLevels[0][1], rig.Game.CurrentLevel);
            rig.Host.Step(30);
            Assert.False(rig.Popups.IsShowing(PopupWin.PopupId));
            rig.WaitForInput();
            // Counts only active blocks, so block objects that are still listed but switched off
            // do not spoil the number.
            Assert.Equal(2, rig.Board.blockObjsInGame.Count(b => b.gameObject.activeSelf));
        }
        finally
        {
            PopupWin.InterstitialRequested -= Ask;
        }
    }

    [Fact]
    public void A_level_that_does_not_read_keeps_the_player_on_the_level_pages_with_a_message()
    {
        // The text breaks off inside an open array, so the level cannot be parsed, while the pack
        // and its level list stay usable.
        using var rig = new SceneRig(editPacks: packs => packs[0].Levels[0] = "{\"private_ad\":[");
        LevelScreen.ShowMode(0);
        rig.Host.Step(20);
        var levels = (LevelScreen)rig.Screens.Find(LevelScreen.ScreenId)!;
        rig.Click(levels.CurrentPage!.levelListItems[0]);
        Assert.Equal(LevelScreen.ScreenId, rig.Screens.CurrentId);
        // The tag is filled with the level's number as the player sees it, 1 for index 0, which
        // gives "level_unreadable:1".
        Assert.Equal("level_unreadable:{0}".Replace("{0}", "1"), FlowingTipsScript.Current);
        // The toast rises and fades for as long as its smoothing takes to bring it within 0.01 of its height.
        rig.Host.Advance(20f);
        Assert.Null(FlowingTipsScript.Current);
    }

    [Fact]
    public void The_built_scene_s_music_source_holds_the_music_and_plays_it_in_a_loop()
    {
        using var rig = new SceneRig();
        var bgm = SoundManager.instance!.BGM!;
        // The clip is compared by reference: it must be the game's own music object and not a
        // copy.
        Assert.Same(SlideOut.Content.GameSounds.Music, bgm.clip);
        Assert.True(bgm.loop);
        Assert.True(bgm.isPlaying);
    }

    [Fact]
    public void First_start_mutes_the_music_and_the_main_screen_switches_follow_the_sound_manager()
    {
        using var rig = new SceneRig();
        var sound = SoundManager.instance!;
        var main = rig.Root.GetComponentInChildren<MainScreen>(true)!;
        // The default of -1 tells a stored 1 from a missing key: the first start writes the music
        // switch, but leaves the sound switch unwritten, as the next line checks.
        Assert.Equal(1, Prefs.GetInt(SoundManager.MusicKey, -1));
        Assert.False(Prefs.HasKey(SoundManager.SoundKey));
        // A stored 1 means muted. Music therefore starts at volume 0, while the sound, with
        // nothing stored, plays at 1.
        Assert.Equal((0f, 1f), (sound.BGM!.volume, sound.audioSound!.volume));
        Assert.Same(sound.musicOff, main.musicIcon!.sprite);
        Assert.Same(sound.soundOn, main.soundIcon!.sprite);

        rig.Click(main.musicButton!);
        Assert.Equal(0, Prefs.GetInt(SoundManager.MusicKey));
        // Music that is switched on plays at half volume, unlike sounds, which play at full.
        Assert.Equal(0.5f, sound.BGM.volume);
        Assert.Same(sound.musicOn, main.musicIcon.sprite);
        rig.Click(main.musicButton!);
        Assert.Equal(1, Prefs.GetInt(SoundManager.MusicKey));
        Assert.Equal(0f, sound.BGM.volume);

        rig.Click(main.soundButton!);
        Assert.Equal(1, Prefs.GetInt(SoundManager.SoundKey));
        Assert.Equal(0f, sound.audioSound.volume);
        Assert.Same(sound.soundOff, main.soundIcon.sprite);
    }

    [Fact]
    public void Stored_switches_win_over_the_first_start_defaults()
    {
        // The store comes first and is filled before the sound manager is built, because the build
        // is what must pick up the stored values over the defaults.
        using var store = new Game.TestStore();
        Prefs.SetInt(SoundManager.MusicKey, 0);
        Prefs.SetInt(SoundManager.SoundKey, 1);
        using var host = new HeadlessHost();
        var sound = SoundInstaller.Build(null);
        host.Step();
        // Stored 0 reads as not muted and 1 as muted, the reverse of what a first start gives.
        Assert.Equal((false, true), (sound.muteMusic, sound.muteSound));
        Assert.Equal((0.5f, 0f), (sound.BGM!.volume, sound.audioSound!.volume));
    }
}
