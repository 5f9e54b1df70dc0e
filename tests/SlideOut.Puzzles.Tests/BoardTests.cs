/*
 * Checks how Board reads, validates, prints and changes positions on the 6 × 6 grid. Text rows run
 * from the top, y = 5, down to y = 0, and a block is given by its lowest x and y, its length and
 * whether it is horizontal. Parse and Create refuse bad input with a PuzzleException, and
 * FreeRange gives the limits that Apply enforces.
 */
using SlideOut.Puzzles;

namespace SlideOut.Puzzles.Tests;

public class BoardTests
{
    [Fact]
    public void Board_text_maps_the_top_row_to_y_five_and_round_trips()
    {
        const string text = "B.....|B.....|AA..C.|....C.|.DDD..|......";
        var board = Board.Parse(text.Replace('|', '/'));

        // AA stands in the third row from the top, so y = 5 - 2 = 3.
        Assert.Equal(new PuzzleBlock(0, 3, 2, true), board.Main);
        // B fills y = 5 and y = 4, and the record keeps the lower one.
        Assert.Equal(new PuzzleBlock(0, 4, 2, false), board.Blocks[1]);
        Assert.Equal(new PuzzleBlock(4, 2, 2, false), board.Blocks[2]);
        Assert.Equal(new PuzzleBlock(1, 1, 3, true), board.Blocks[3]);
        Assert.Equal(text.Replace('|', '/'), board.ToText());
    }

    [Fact]
    public void Letters_follow_alphabetical_order_after_the_main_block()
    {
        var board = Board.Parse("......\\......\\.ZZAA.\\....Q.\\....Q.\\......".Replace('\\', '/'));

        // Z comes first in reading order but last here, and the letters of the text are kept, not
        // renumbered to B and C.
        Assert.Equal(['A', 'Q', 'Z'], Enumerable.Range(0, board.Count).Select(board.LetterOf));
        Assert.Equal(new PuzzleBlock(3, 3, 2, true), board.Main);
    }

    /// <summary>
    /// Rows in the messages count from 1 at the top. The last three cases hold a main block that is
    /// vertical, off its row, or three cells long.
    /// </summary>
    [Theory]
    [InlineData("....../....../AA..../....../......", "5 rows")]
    [InlineData("....../....../AA...../....../....../......", "row 3 has 7 characters")]
    [InlineData("....../....../AA..b./....b./....../......", "'b' in row 3")]
    [InlineData("....../....../...BB./....../....../......", "no main block 'A'")]
    [InlineData("....../....../AA..B./....../....B./......", "straight, contiguous")]
    [InlineData("....../....../AA.BB./...B../....../......", "straight, contiguous")]
    [InlineData("....../....../AA..B./....../....../......", "covers 1 cell")]
    [InlineData("....B./....B./AA..B./....B./....../......", "4 cells long")]
    [InlineData("....../A...../A...../....../....../......", "main block")]
    [InlineData("....../AA..../....../....../....../......", "row 3")]
    [InlineData("....../....../AAA.../....../....../......", "main block")]
    public void Malformed_board_texts_are_refused_with_the_problem(string text, string expected)
    {
        var e = Assert.Throws<PuzzleException>(() => Board.Parse(text));

        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The first block is a valid main block, so the fault lies in the others. In the second case a
    /// vertical block at y = 4 with length 3 would reach y = 6, one past the edge.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2, false, 1, 3, 2, true, "overlap at (2, 3)")]
    [InlineData(5, 4, 3, false, 0, 0, 2, true, "leaves the 6 × 6 board")]
    [InlineData(3, 0, 3, true, 0, 0, 4, false, "length 4")]
    [InlineData(-1, 0, 2, true, 0, 5, 2, true, "leaves the 6 × 6 board")]
    public void Create_checks_every_block(int x1, int y1, int l1, bool h1, int x2, int y2, int l2, bool h2, string expected)
    {
        var blocks = new[] { new PuzzleBlock(2, 3, 2, true), new PuzzleBlock(x1, y1, l1, h1), new PuzzleBlock(x2, y2, l2, h2) };

        var e = Assert.Throws<PuzzleException>(() => Board.Create(blocks));

        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Moves_slide_along_the_axis_until_a_block_or_the_edge()
    {
        // B is vertical in column 2 over rows 2..4; C horizontal on row 0.
        var board = Board.Parse("....../..B.../AAB.../..B.../....../CC....");

        // The pair holds the furthest steps down or left (negative) and up or right. B covers y =
        // 2..4, with two free cells below and one above.
        Assert.Equal((-2, 1), board.FreeRange(1));
        Assert.Equal((0, 0), board.FreeRange(0));
        Assert.Equal((0, 4), board.FreeRange(2));
        var moved = board.Apply(new Move(1, 1));
        Assert.Equal("..B.../..B.../AAB.../....../....../CC....", moved.ToText());
        // B may go up by at most 1; the next call tries A, which B blocks, and the last names a
        // block index that does not exist.
        Assert.Throws<PuzzleException>(() => board.Apply(new Move(1, 2)));
        Assert.Throws<PuzzleException>(() => board.Apply(new Move(0, 1)));
        Assert.Throws<PuzzleException>(() => board.Apply(new Move(7, 1)));
    }
}
