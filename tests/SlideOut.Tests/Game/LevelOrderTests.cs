using SlideOut.Engine.Storage;
using SlideOut.Puzzles;
using SlideOut.Tests.UI;

namespace SlideOut.Tests.Game;

/// <summary>
/// A paced pack is played paced by a store without progress in it, while a store whose progress was made in the
/// rising order keeps that order, so every stored result stays with the level it was won on.
/// </summary>
public class LevelOrderTests
{
    // Levels told apart by their solution length (their par), in the paced order 1, 2, 1, 3, 2.
    private static readonly int[] PacedPars = { 1, 2, 1, 3, 2 };

    private static string Steps(int n) => BoardRig.Solution(Enumerable.Repeat((0, 2), n).ToArray());

    private static SceneRig Rig(Action? seed = null) => new(editPacks: packs =>
    {
        packs[0].Levels.Clear();
        packs[0].Solutions.Clear();
        for (int i = 0; i < PacedPars.Length; i++)
        {
            // Each level's text names its place in the paced file, so the test can tell them apart.
            packs[0].Levels.Add(BoardRig.LevelText((true, 0, 3, 2, 1), (false, 0, 0, i + 1, 1)));
            packs[0].Solutions.Add(Steps(PacedPars[i]));
        }
        packs[0].OrderVersion = PackPacing.PacedVersion;
    }, editContent: _ => seed?.Invoke());

    /// <summary>The paced-file place (1-based) of each level as the game numbers them.</summary>
    private static int[] Played(SceneRig rig) => rig.Game.AllLevels[0].Select(l => PacedPlace(l.data)).ToArray();

    private static int PacedPlace(string data)
    {
        for (int i = 0; i < PacedPars.Length; i++)
            if (data == BoardRig.LevelText((true, 0, 3, 2, 1), (false, 0, 0, i + 1, 1))) return i + 1;
        return -1;
    }

    [Fact]
    public void A_store_without_progress_plays_the_paced_order_and_keeps_it()
    {
        using var rig = Rig();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Played(rig));
        Assert.Equal(PackPacing.PacedVersion, Prefs.GetInt("LevelOrder_0"));
        // A pack in rising order needs no choice.
        Assert.False(Prefs.HasKey("LevelOrder_1"));
    }

    [Theory]
    [InlineData("Mode_0", 3)]
    [InlineData("TotalStar_0", 2)]
    [InlineData("Move_0_4", 9)]
    public void A_store_with_progress_made_in_the_rising_order_keeps_that_order(string key, int value)
    {
        using var rig = Rig(() => Prefs.SetInt(key, value));
        // The rising order: the levels sorted by par, equal pars in their order.
        Assert.Equal(new[] { 1, 3, 2, 5, 4 }, Played(rig));
        Assert.Equal(1, Prefs.GetInt("LevelOrder_0"));
        Assert.Equal(new[] { 1, 1, 2, 2, 3 }, rig.Game.AllLevels[0].Select(l => { l.LoadHint(); return l.hintContainer.hints.Count; }));
    }

    [Fact]
    public void The_stored_order_holds_once_chosen_whatever_progress_follows()
    {
        using var rig = Rig(() =>
        {
            Prefs.SetInt("LevelOrder_0", PackPacing.PacedVersion);
            Prefs.SetInt("Mode_0", 4);
            Prefs.SetInt("Star_0_2", 3);
        });
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Played(rig));
        Assert.Equal(4, rig.Game.gameModeInfors[0].currentLevel);
    }
}
