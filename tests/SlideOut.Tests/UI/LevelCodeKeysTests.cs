/*
 * Checks how a level code enters and leaves the game, by running the scene in a rig and reading
 * the result back from the screens, the game state and the stats report. One board, held as a
 * plain text line, is the input for both ways in: given as a start option and pasted on the pack
 * list. The way out is checked as a round trip: the copied text is read again and compared with
 * the level being played. The clipboard is static, so a test sets its text before it offers a key
 * action.
 */
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Scene;
using SlideOut.Services.Toasts;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>Level codes in the game: opened at start, pasted on the pack list, copied on the game screen.</summary>
public class LevelCodeKeysTests
{
    /// <summary>
    /// Six rows of six cells run together, the first being ooIBBB and the third AAJKoL; a letter
    /// repeats over the cells of its block and o is an empty cell.
    /// </summary>
    private const string Line = "ooIBBBooIKooAAJKoLCCJDDLGHEEoLGHFFoo";

    /// <summary>
    /// The equals sign belongs to the prefix, so "par" cannot match a longer key that starts with
    /// it. Single throws when the key is missing or reported twice; for "par=49" the range leaves
    /// "49".
    /// </summary>
    private static string Stat(string key) => StatsReport.Current.Lines().Single(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];

    [Fact]
    public void A_code_given_at_start_opens_its_level_on_the_game_screen_with_its_proven_par()
    {
        var code = LevelImport.Read(Line, new Solver()).Code;
        using var rig = new SceneRig(new SceneOptions { Code = code });
        rig.Host.Step(10);

        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
        Assert.Equal(PlayerPack.ModeId, rig.Game.CurrentLevel!.gameMode);
        // The stored solution and the reported par must agree: 49 hints here, par 49 below.
        Assert.Equal(49, rig.Game.CurrentLevel.hintContainer.hints.Count);
        Assert.Equal("49", Stat("par"));
        Assert.Equal(code, Stat("level_code"));
        Assert.Equal("1", Stat("my_levels"));
    }

    [Fact]
    public void Ctrl_v_on_the_pack_list_opens_a_pasted_line_and_refuses_a_mistyped_code_with_the_reason()
    {
        using var rig = new SceneRig();
        // The binding is checked on its own, because the actions below are offered directly and no
        // key press would prove it.
        Assert.Equal(LevelCodeKeys.Paste, rig.Context.KeyBindings.ActionFor(new KeyChord(KeyCode.V, Control: true)));
        rig.Screens.Show(PackScreen.ScreenId);
        rig.Host.Step(20);
        // The typo replaces the third character with Z, or with Y where it already is Z, so it
        // differs from this code whatever the encoder gives.
        var code = LevelCode.Encode(DatabaseLine.Read(Line));
        // One character off: the check refuses it, nothing opens, nothing is kept.
        var typo = code[..2] + (code[2] == 'Z' ? 'Y' : 'Z') + code[3..];
        Clipboard.Text = typo;
        // Offer returns true although the code is refused: the key counts as handled, and the
        // refusal shows as a tip.
        Assert.True(rig.Context.Keys.Offer(LevelCodeKeys.Paste));
        rig.Host.Step(5);
        Assert.Equal(PackScreen.ScreenId, rig.Screens.CurrentId);
        Assert.Contains("check character", FlowingTipsScript.Current);
        Assert.Empty(rig.Game.AllLevels[PlayerPack.Position(rig.Game)]);

        // The plain board line is accepted as well as a code, and the board that opens must equal
        // the one read straight from it.
        Clipboard.Text = Line;
        rig.Context.Keys.Offer(LevelCodeKeys.Paste);
        rig.Host.Step(10);
        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
        Assert.Equal(DatabaseLine.Read(Line), LevelCodes.Of(rig.Game.CurrentLevel!)!.Board);
    }

    [Fact]
    public void Ctrl_c_on_the_game_screen_copies_the_code_with_the_par_and_it_opens_the_same_level()
    {
        using var rig = new SceneRig();
        Assert.True(GameEntry.OpenLevel(0, 0));
        rig.Host.Step(10);
        // Emptied first, so text left by an earlier paste cannot pass for the copy.
        Clipboard.Text = "";

        Assert.True(rig.Context.Keys.Offer(LevelCodeKeys.Copy));

        var copied = Clipboard.Text;
        // Reading the copy back solves the board afresh, so the par in the text is compared with a
        // computed one.
        var level = LevelImport.Read(copied, new Solver());
        Assert.EndsWith(" par " + level.Par, copied);
        Assert.Equal(LevelTextCodec.ReadLevel(rig.Game.CurrentLevel!.data).ToBoard("level"), level.Board);
    }
}
