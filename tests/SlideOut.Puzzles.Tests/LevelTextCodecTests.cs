/*
 * Pins the JSON text form of levels and solutions that LevelTextCodec reads and writes, down to
 * member order and spacing. Reading a level has two stages: ReadLevel checks the JSON and its
 * members, then ToBoard checks the records as a board. The tests keep these stages apart, and each
 * takes a label that must appear in its errors. The Level constant and its board drawing are the
 * same position and serve as the reference for both directions.
 */
using SlideOut.Puzzles;

namespace SlideOut.Puzzles.Tests;

public class LevelTextCodecTests
{
    /// <summary>
    /// In the records y counts from the bottom row and names a block's lowest cell. The main block
    /// in the third drawn row has y = 5 - 2 = 3, and the vertical block in drawn rows 2 to 4 has y
    /// = 5 - 3 = 2. The last record has no size and is not a block.
    /// </summary>
    private const string Level =
        "{\"private_ad\":[{\"blockMain\":true,\"x\":1,\"y\":3,\"width\":2,\"height\":1}," +
        "{\"blockMain\":false,\"x\":3,\"y\":2,\"width\":1,\"height\":3}," +
        "{\"blockMain\":false,\"x\":0,\"y\":0,\"width\":3,\"height\":1}," +
        "{\"blockMain\":false,\"x\":0,\"y\":0,\"width\":0,\"height\":0}]}";

    [Fact]
    public void Writes_members_in_order_main_block_first_and_the_trailing_record_last()
    {
        // B appears above A in the drawing, so writing the blocks in reading order would put the
        // wrong record first.
        var board = Board.Parse("....../...B../.AAB../...B../....../CCC...");

        Assert.Equal(Level, LevelTextCodec.WriteLevel(board));
    }

    [Fact]
    public void Reading_drops_only_the_trailing_record_and_round_trips()
    {
        var parsed = LevelTextCodec.ReadLevel(Level);

        // Records keeps the trailing record and Placed leaves it out, hence 4 and 3. The third
        // block also lies at x 0 and y 0, so only the zero size tells the trailing record apart.
        Assert.Equal(4, parsed.Records.Count);
        Assert.Equal(3, parsed.Placed.Count);
        Assert.True(parsed.HasTrailingRecord);
        Assert.Equal("....../...B../.AAB../...B../....../CCC...", parsed.ToBoard("level").ToText());
        Assert.Equal(Level, LevelTextCodec.WriteRecords(parsed.Records));
        Assert.Equal(Level, LevelTextCodec.WriteLevel(parsed.ToBoard("level")));
    }

    [Fact]
    public void Record_zero_is_the_main_block_whatever_its_flag()
    {
        // Clears the only true flag. Readers must go by position in the list, since solutions also
        // refer to the main block as index 0.
        var text = Level.Replace("\"blockMain\":true", "\"blockMain\":false");

        var board = LevelTextCodec.ReadLevel(text).ToBoard("level");

        Assert.Equal(new PuzzleBlock(1, 3, 2, true), board.Main);
    }

    /// <summary>
    /// These faults are found by ReadLevel before a board exists. An unknown member is refused as
    /// strictly as a missing one, so adding a member to the format means changing the reader too.
    /// </summary>
    [Theory]
    [InlineData("{\"private_ad\":[", "not valid JSON")]
    [InlineData("[]", "expected an object")]
    [InlineData("{\"blocks\":[]}", "\"private_ad\"")]
    [InlineData("{\"private_ad\":[{\"blockMain\":true,\"x\":1,\"y\":3,\"width\":2}]}", "\"height\" is missing")]
    [InlineData("{\"private_ad\":[{\"blockMain\":1,\"x\":1,\"y\":3,\"width\":2,\"height\":1}]}", "expected true or false")]
    [InlineData("{\"private_ad\":[{\"blockMain\":true,\"x\":1.5,\"y\":3,\"width\":2,\"height\":1}]}", "whole number")]
    [InlineData("{\"private_ad\":[{\"blockMain\":true,\"x\":1,\"y\":3,\"width\":2,\"height\":1,\"z\":0}]}", "unknown member \"z\"")]
    [InlineData("{\"private_ad\":[7]}", "record 0: expected an object")]
    public void Malformed_level_texts_are_refused(string text, string expected)
    {
        var e = Assert.Throws<PuzzleException>(() => LevelTextCodec.ReadLevel(text, "pack EASY level 4"));

        Assert.Contains("pack EASY level 4", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// These texts are well-formed JSON, and the label in the message is the one given to ToBoard.
    /// In the last case y = 2 puts the main block in row 6 - 2 = 4, not in row 3.
    /// </summary>
    [Theory]
    [InlineData("{\"private_ad\":[{\"blockMain\":true,\"x\":1,\"y\":3,\"width\":2,\"height\":1}]}", "a level needs the main block and the trailing record")]
    [InlineData("{\"private_ad\":[{\"blockMain\":true,\"x\":1,\"y\":3,\"width\":2,\"height\":1},{\"blockMain\":false,\"x\":3,\"y\":0,\"width\":2,\"height\":2},{\"blockMain\":false,\"x\":0,\"y\":0,\"width\":0,\"height\":0}]}", "1 cell thick")]
    [InlineData("{\"private_ad\":[{\"blockMain\":true,\"x\":1,\"y\":2,\"width\":2,\"height\":1},{\"blockMain\":false,\"x\":0,\"y\":0,\"width\":0,\"height\":0}]}", "row 3")]
    public void Board_checks_apply_to_the_records(string text, string expected)
    {
        var e = Assert.Throws<PuzzleException>(() => LevelTextCodec.ReadLevel(text).ToBoard("level 9"));

        Assert.Contains("level 9", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Solution_texts_round_trip_in_order()
    {
        // Block 2 comes before block 0 and one distance is negative, so sorting the steps or
        // losing a sign would show.
        var steps = new[] { new SolutionStep(2, -3), new SolutionStep(0, 4) };

        var text = LevelTextCodec.WriteSolution(steps);

        Assert.Equal("{\"private_ad\":[{\"blockIndex\":2,\"numberMove\":-3},{\"blockIndex\":0,\"numberMove\":4}]}", text);
        Assert.Equal(steps, LevelTextCodec.ReadSolution(text));
        Assert.Contains("\"numberMove\" is missing", Assert.Throws<PuzzleException>(
            () => LevelTextCodec.ReadSolution("{\"private_ad\":[{\"blockIndex\":2}]}")).Message);
    }

    /// <summary>
    /// IsPortrait is true when width is at least height, so 3 by 1 and 2 by 2 give true and 1 by 3
    /// gives false. GetImagePosition is 0 for the main block and otherwise the longer side minus 1.
    /// A main block 3 wide still reports a width of 2, though GetMax stays 3.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, 2, 1, 2, true, 2, 1, 0)]
    [InlineData(false, 0, 0, 1, 3, 3, false, 1, 3, 2)]
    [InlineData(false, 0, 0, 3, 1, 3, true, 3, 1, 2)]
    [InlineData(false, 0, 0, 2, 2, 2, true, 2, 2, 1)]
    [InlineData(true, 0, 0, 3, 1, 3, true, 2, 1, 0)]
    public void Record_helpers_follow_the_game_rules(bool main, int x, int y, int w, int h, int max, bool portrait, int gw, int gh, int image)
    {
        var r = new LevelBlock(main, x, y, w, h);

        Assert.Equal((max, portrait, gw, gh, image), (r.GetMax(), r.IsPortrait(), r.GetWidth(), r.GetHeight(), r.GetImagePosition()));
    }
}
