/*
 * Checks that a level keeps its identity and par through the text forms players exchange: codes,
 * database lines and share texts. Most tests go through LevelImport.Read, which takes all three
 * forms, solves the board and refuses a par that doesn't match. The typo test calls
 * LevelCode.Decode directly, so there the refusal has to come from the code alone. Refusals are
 * checked by a fragment of the message, so rewording those messages breaks tests here.
 */
using SlideOut.Puzzles;

namespace SlideOut.Puzzles.Tests;

public class LevelCodeTests
{
    // The two hardest wall-free positions of the public database: 51 and 50 moves to the exit cell.
    private const string Hardest = "GBBoLoGHIoLMGHIAAMCCCKoMooJKDDEEJFFo";
    private const string SecondHardest = "ooIBBBooIKooAAJKoLCCJDDLGHEEoLGHFFoo";

    /// <summary>
    /// Yields bare file names in sorted order; the theory joins them to the folder again, which
    /// keeps machine-specific paths out of the test names.
    /// </summary>
    public static IEnumerable<object[]> Packs() =>
        Directory.EnumerateFiles(Path.Combine(TestBoards.RepoRoot(), "content", "modes"), "*.json").Order().Select(p => new object[] { Path.GetFileName(p) });

    [Theory]
    [MemberData(nameof(Packs))]
    public void Every_pack_level_survives_a_code_and_back_identical_with_its_stored_par(string file)
    {
        var pack = PackFile.Read(Path.Combine(TestBoards.RepoRoot(), "content", "modes", file));
        var solver = new Solver();
        Assert.Equal(300, pack.Levels.Count);
        for (var i = 0; i < pack.Levels.Count; i++)
        {
            var board = LevelTextCodec.ReadLevel(pack.Levels[i]).ToBoard($"{file} level {i + 1}");
            // The stored solution ends when the way out is free, so its step count is the par.
            // Read proves the par itself, so passing it along with the code also tests the stored
            // solution's length.
            var storedPar = LevelTextCodec.ReadSolution(pack.Solutions[i]).Count;

            var code = LevelCode.Encode(board);
            var imported = LevelImport.Read(LevelImport.WithPar(code, storedPar), solver);

            // Compares the block lists in order as well as the text form, because stored solutions
            // name blocks by index and a reordered list would make them move the wrong block.
            Assert.Equal(board.Blocks, imported.Board.Blocks);
            Assert.Equal(LevelTextCodec.WriteLevel(board), LevelTextCodec.WriteLevel(imported.Board));
            Assert.Equal(storedPar, imported.Par);
            Assert.Equal(code, imported.Code);
            Assert.InRange(LevelCode.Normalize(code).Length, 2, 27);
        }
    }

    [Theory]
    [InlineData(Hardest, 51, 50)]
    [InlineData(SecondHardest, 50, 49)]
    public void The_hardest_database_boards_import_with_their_par_by_the_games_rule(string line, int toExit, int par)
    {
        var imported = LevelImport.Read(line, new Solver());

        // MoveCount runs to the exit cell, while par stops when nothing stands between the main
        // block and the exit. The final slide is the one move between them: 51 gives 50, and 50
        // gives 49.
        Assert.Equal(toExit, imported.Solution.MoveCount);
        Assert.Equal(par, imported.Par);
        // An exact match needs Write to use the same lettering as these lines: A for the main
        // block, then horizontal blocks row by row, then vertical blocks column by column.
        Assert.Equal(line, DatabaseLine.Write(imported.Board));
        // The same level through its code.
        Assert.Equal(imported.Board, LevelImport.Read(imported.Code, new Solver()).Board);
    }

    /// <summary>
    /// Each line has one kind of fault. The second is 35 characters long instead of 36, the fourth
    /// leaves E and Z with one cell each, the sixth puts AA at index 6, which is row 2, and the
    /// last has a horizontal block right of the main block in its row.
    /// </summary>
    [Theory]
    [InlineData("GBBoLoGHIoLMGHIAAMCCCKoMooJKDDEEJFFx", "a wall ('x') in row 6, column 6")]
    [InlineData("GBBoLoGHIoLMGHIAAMCCCKoMooJKDDEEJFF", "characters")]
    [InlineData("GBBoLoGHIoLMGHIooMCCCKoMooJKDDEEJFFo", "no main block")]
    [InlineData("GBBoLoGHIoLMGHIAAMCCCKoMooJKDDEZJFFo", "covers 1 cell")]
    [InlineData("BBBBoooooooooooAAooooooooooooooooooo", "4 cells long")]
    [InlineData("ooooooAAoooooooooooooooooooooooooooo", "row 3")]
    [InlineData("ooooooooooooAAoBBBoooooooooooooooooo", "no solution")]
    public void Bad_database_lines_are_refused_with_the_reason(string line, string reason)
    {
        var e = Assert.Throws<PuzzleException>(() => LevelImport.Read(line, new Solver()));

        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Case_spaces_and_dashes_do_not_matter_and_a_par_that_does_not_hold_is_refused()
    {
        var board = DatabaseLine.Read(SecondHardest);
        var code = LevelCode.Encode(board);
        // Combines the tolerated changes in one text: lower case, spaces for dashes, and spaces
        // around the whole.
        var loose = " " + code.ToLowerInvariant().Replace("-", " ") + "  ";

        Assert.Equal(board, LevelImport.Read(loose, new Solver()).Board);
        Assert.Equal(board, LevelImport.Read(code + " PAR 49", new Solver()).Board);
        var e = Assert.Throws<PuzzleException>(() => LevelImport.Read(code + " par 48", new Solver()));
        Assert.Contains("proven par is 49", e.Message);
    }

    /// <summary>
    /// The last code has six groups of five and one more character, 31 without the dashes, so it is
    /// just over the limit of 30.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("K0MQX", "no 0 or O")]
    [InlineData("KLMQX", "no 1, I or L")]
    [InlineData("K#MQX", "not a code character")]
    [InlineData("Z", "too short")]
    [InlineData("K3MQX-9T2B4-RS7K3-MQX9T-2B4RS-7K3MQ-Z", "at most 30")]
    public void Malformed_codes_say_what_is_wrong(string code, string reason)
    {
        var e = Assert.Throws<PuzzleException>(() => LevelImport.Read(code, new Solver()));

        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Every_single_mistyped_character_and_every_swap_is_refused()
    {
        foreach (var board in TestBoards.Random(200, 7, 14).Append(DatabaseLine.Read(Hardest)))
        {
            // Grouping dashes are removed first, so each index below is a code character and no
            // edit is spent on a separator.
            var code = LevelCode.Normalize(LevelCode.Encode(board));
            for (var i = 0; i < code.Length; i++)
            {
                foreach (var c in LevelCode.Alphabet.Where(c => c != code[i]))
                {
                    var typo = code[..i] + c + code[(i + 1)..];
                    Assert.Throws<PuzzleException>(() => LevelCode.Decode(typo));
                }
                // Starting at i + 1 visits each pair once, distant pairs as well as neighbours.
                // Equal characters are skipped because swapping them gives the same valid code.
                for (var j = i + 1; j < code.Length; j++)
                {
                    if (code[i] != code[j])
                    {
                        var chars = code.ToCharArray();
                        (chars[i], chars[j]) = (chars[j], chars[i]);
                        Assert.Throws<PuzzleException>(() => LevelCode.Decode(new string(chars)));
                    }
                }
            }
        }
    }

    [Fact]
    public void Share_text_carries_the_code_par_and_the_moves_of_the_win()
    {
        var board = DatabaseLine.Read(SecondHardest);
        var solution = new Solver().Solve(board)!;
        var text = LevelImport.ShareText(board, solution.MovesToFree, solution.FreeingMoves);

        var read = LevelImport.Read(text, new Solver());

        Assert.StartsWith("SLIDEOUT " + LevelCode.Encode(board) + " PAR 49 WON 49 MOVES ", text);
        Assert.Equal(board, read.Board);
        Assert.Equal(solution.FreeingMoves, read.WinMoves);
        // Drops the last move while the text still claims WON 49. The expected message is about
        // the way out, so the refusal has to come from where the remaining moves lead.
        var cut = text[..text.LastIndexOf(' ')];
        var e = Assert.Throws<PuzzleException>(() => LevelImport.Read(cut, new Solver()));
        Assert.Contains("no free way out", e.Message);
    }
}
