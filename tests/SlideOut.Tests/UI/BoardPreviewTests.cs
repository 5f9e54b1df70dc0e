using SlideOut.Game;
using SlideOut.Tests.Game;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>A level's preview is its board in small: every block in the same place and the same colour.</summary>
public class BoardPreviewTests
{
    // Several blocks of each kind, so that every colour of a kind is used.
    private static readonly string Crowded = BoardRig.LevelText(
        (true, 0, 3, 2, 1), (false, 0, 0, 2, 1), (false, 2, 0, 2, 1), (false, 0, 5, 3, 1), (false, 3, 5, 3, 1),
        (false, 2, 1, 1, 2), (false, 3, 1, 1, 2), (false, 5, 0, 1, 3), (false, 4, 2, 1, 3), (false, 0, 1, 2, 1));

    [Fact]
    public void Each_block_of_the_preview_has_the_colour_and_cell_of_the_same_block_on_the_board()
    {
        using var rig = SceneRig.WithLevels(3, more: packs => packs[0].Levels[0] = Crowded);
        var screen = rig.OpenLevels(1);
        rig.Host.Advance(0.1f);
        var item = screen.CurrentPage!.levelListItems[0];
        var preview = item.blockObjsInLevel;
        rig.Click(item);
        rig.WaitForInput();
        var board = rig.Board.blockObjsInGame;
        Assert.Equal(board.Count, preview.Count);
        for (int i = 0; i < board.Count; i++)
        {
            Assert.Same(board[i].image!.sprite, preview[i].GetImage.sprite);
            var record = rig.Game.CurrentLevel!.levelData.blockInfors[i];
            Assert.Equal(item.gridContainers[record.y].grids[record.x]!.transform.position, preview[i].transform.position);
        }
    }
}
