/*
 * Covers the pack made of the player's own levels: adding to it, reading it back from the store
 * and keeping its stars apart. Levels come in through LevelImport, PlayerPack.Add puts them in the
 * running game and the store, and PlayerPack.Load rebuilds the mode from the stored text alone.
 */
using SlideOut.Engine.Storage;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Tests.UI;

namespace SlideOut.Tests.Game;

public class PlayerPackTests
{
    private const string Line = "ooIBBBooIKooAAJKoLCCJDDLGHEEoLGHFFoo";

    [Fact]
    public void A_saved_level_joins_my_levels_at_once_and_again_after_a_restart_once_only()
    {
        using var rig = new SceneRig();
        int position = PlayerPack.Position(rig.Game);
        Assert.Equal(rig.Game.gameModeInfors.Count - 1, position);
        Assert.Empty(rig.Game.AllLevels[position]);
        var level = LevelImport.Read(Line, new Solver());

        Assert.Equal(0, PlayerPack.Add(rig.Game, level));
        // The same level again, this time from its code instead of the line: Add has to know it by
        // its board and give back the first index.
        Assert.Equal(0, PlayerPack.Add(rig.Game, LevelImport.Read(level.Code, new Solver())));
        var record = rig.Game.AllLevels[position].Single();
        record.Load();
        Assert.Equal(49, record.hintContainer.hints.Count);
        Assert.True(rig.Game.IsUnlocked(record));

        rig.Store.Reopen();
        var mode = PlayerPack.Load(new Solver());
        // Compared as level text, so the board has to come through the store unchanged.
        Assert.Equal(new[] { LevelTextCodec.WriteLevel(level.Board) }, mode.datas);
        Assert.Equal(PlayerPack.NameTag, mode.nameGameMode);
    }

    [Fact]
    public void A_damaged_line_is_left_out_and_kept_in_the_store()
    {
        using var store = new TestStore();
        var good = LevelCode.Encode(DatabaseLine.Read(Line));
        // The store keeps one code per line; the first line here does not decode.
        var stored = "K3MQX-9T2B4\n" + good;
        Prefs.SetString(PlayerPack.StoreKey, stored);

        var mode = PlayerPack.Load(new Solver());

        Assert.Single(mode.datas);
        // Loading must not write back the shortened list, or the damaged line would be lost.
        Assert.Equal(stored, Prefs.GetString(PlayerPack.StoreKey));
    }

    [Fact]
    public void Stars_won_in_my_levels_open_no_packaged_pack()
    {
        using var rig = new SceneRig();
        var level = LevelImport.Read("ooooooooooooAABoooooBooooooooooooooo", new Solver());
        int index = PlayerPack.Add(rig.Game, level);
        int before = rig.Game.totalStarEarnAllMode;
        Assert.True(SlideOut.UI.GameEntry.OpenLevel(PlayerPack.Position(rig.Game), index));
        rig.WaitForInput();
        var game = rig.Game;
        game.move = 1;
        game.WinGame();
        rig.Host.Step(3);

        Assert.Equal(3, game.gameModeInfors[PlayerPack.Position(game)].totalStarInMode);
        // The three stars count in the mode's own total only; in the game's total they would help
        // to open packs.
        Assert.Equal(before, game.totalStarEarnAllMode);
    }
}
