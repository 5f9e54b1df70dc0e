/*
 * Feeds damaged text to LevelImport.Read and checks that whatever it accepts agrees with the text
 * and, for codes and database lines, with SimpleSolver as a second opinion. The three tests share
 * one path: build valid texts from random boards, pick one per round, pass it through Mutate, then
 * read it. A PuzzleException with a message ends the round as a proper refusal, while another
 * exception type escapes the catch and fails the test. Fixed seeds repeat the same edits on each
 * run, so a failure can be replayed.
 */
using SlideOut.Puzzles;

namespace SlideOut.Puzzles.Tests;

/// <summary>
/// Mutated codes, database lines and share texts: each gives a clear error or a proven level, and a level only
/// when the mutated text names exactly that level (it is the level's one code, or its cells are the line's).
/// </summary>
public class LevelCodeFuzzTests
{
    /// <summary>
    /// Joined to LevelCode.Alphabet so that edits also bring in characters the reader refuses, such
    /// as 0, O, 1, I, L and #, besides separators, a lower-case letter and a letter outside ASCII.
    /// </summary>
    private const string Extra = "0O1IL-# a\u00e9\t+";

    [Fact]
    public void Mutated_codes_give_an_error_or_exactly_the_level_they_name()
    {
        var rng = new Random(2311);
        var solver = new Solver();
        // The arguments are the number of boards, the seed and the largest number of blocks.
        // Boards without a solution may be among them; their codes are refused, which counts as an
        // error round.
        var boards = TestBoards.Random(150, 23, 15).ToArray();
        var levels = 0;
        for (var round = 0; round < 30_000; round++)
        {
            var code = LevelCode.Encode(boards[rng.Next(boards.Length)]);
            var mutated = Mutate(code, rng, LevelCode.Alphabet + Extra);
            ImportedLevel level;
            try
            {
                level = LevelImport.Read(mutated, solver);
            }
            catch (PuzzleException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                continue;
            }
            levels++;
            // Split returns the whole text as element 0 when there is no par part. Normalizing
            // both sides removes case and grouping, so only a change of the code characters
            // themselves can make them differ.
            Assert.Equal(LevelCode.Normalize(mutated.Split(" par ", StringSplitOptions.None)[0]), LevelCode.Normalize(level.Code));
            Assert.Equal(SimpleSolver.Solve(level.Board)!.MovesToFree, level.Par);
        }
        // Some mutations only change case or grouping: those must still open their level.
        Assert.True(levels > 0);
    }

    [Fact]
    public void Mutated_database_lines_give_an_error_or_the_board_of_their_cells()
    {
        var rng = new Random(36);
        var solver = new Solver();
        var lines = TestBoards.Random(150, 36, 15).Select(DatabaseLine.Write).ToArray();
        for (var round = 0; round < 20_000; round++)
        {
            var mutated = Mutate(lines[rng.Next(lines.Length)], rng, "oxABCDEFGHIJKLMNOPQR.-z ");
            ImportedLevel level;
            try
            {
                level = LevelImport.Read(mutated, solver);
            }
            catch (PuzzleException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                continue;
            }
            var text = mutated.Trim();
            if (!DatabaseLine.Looks(text))
            {
                // A mutation can make a line into something else that names a level: then it is a code.
                Assert.Equal(LevelCode.Normalize(text), LevelCode.Normalize(level.Code));
                continue;
            }
            var written = DatabaseLine.Write(level.Board);
            // Write may letter the blocks differently from the text, so letters other than A can't
            // be compared directly. The loops check the grouping instead: the same cells empty,
            // the same cells under A, and two filled cells sharing a letter in the text exactly
            // when they share one in the written line. A block lettered K in the text and D in the
            // result still passes.
            for (var i = 0; i < DatabaseLine.Length; i++)
            {
                Assert.Equal(text[i] is 'o' or '.', written[i] == 'o');
                Assert.Equal(text[i] == 'A', written[i] == 'A');
                for (var j = 0; j < DatabaseLine.Length; j++)
                {
                    if (written[i] != 'o' && written[j] != 'o')
                    {
                        Assert.Equal(text[i] == text[j], written[i] == written[j]);
                    }
                }
            }
            Assert.Equal(SimpleSolver.Solve(level.Board)!.MovesToFree, level.Par);
        }
    }

    [Fact]
    public void Mutated_share_texts_give_an_error_or_the_level_and_a_legal_win()
    {
        var rng = new Random(4);
        var solver = new Solver();
        var texts = TestBoards.Random(60, 4, 12).Select(b => (Board: b, Solution: solver.Solve(b))).Where(p => p.Solution is not null)
            .Select(p => LevelImport.ShareText(p.Board, p.Solution!.MovesToFree, p.Solution.FreeingMoves)).ToArray();
        for (var round = 0; round < 10_000; round++)
        {
            var mutated = Mutate(texts[rng.Next(texts.Length)], rng, LevelCode.Alphabet + " +-PARMOVES0123456789");
            ImportedLevel level;
            try
            {
                level = LevelImport.Read(mutated, solver);
            }
            catch (PuzzleException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                continue;
            }
            var words = mutated.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The code is the second word only while the tag survives. When an edit has damaged
            // the tag, just the win check below applies.
            if (words[0].Equals(LevelImport.ShareTag, StringComparison.OrdinalIgnoreCase))
            {
                Assert.Equal(LevelCode.Normalize(words[1]), LevelCode.Normalize(level.Code));
            }
            // Shared moves end where the way out is free, not at the exit, so the replayed board
            // is checked with HasFreeWayOut.
            if (level.WinMoves is { } moves)
            {
                var board = level.Board;
                foreach (var m in moves)
                {
                    board = board.Apply(m);
                }
                Assert.True(board.HasFreeWayOut);
            }
        }
    }

    private static string Mutate(string text, Random rng, string pool)
    {
        var chars = text.ToList();
        // The upper bound of Next is exclusive, so this gives 1 to 3 edits. An edit can leave the
        // text as it was, for example when a position is swapped with itself.
        var edits = rng.Next(1, 4);
        for (var e = 0; e < edits; e++)
        {
            var at = chars.Count == 0 ? 0 : rng.Next(chars.Count);
            switch (rng.Next(6))
            {
                case 0 when chars.Count > 0:
                    chars[at] = pool[rng.Next(pool.Length)];
                    break;
                case 1 when chars.Count > 0:
                    chars.RemoveAt(at);
                    break;
                // Needs no guard: on an empty list at is 0, a valid place to insert. Otherwise the
                // new character goes in front of an existing one, never after the last.
                case 2:
                    chars.Insert(at, pool[rng.Next(pool.Length)]);
                    break;
                case 3 when chars.Count > 1:
                    var other = rng.Next(chars.Count);
                    (chars[at], chars[other]) = (chars[other], chars[at]);
                    break;
                case 4 when chars.Count > 0:
                    chars[at] = char.IsUpper(chars[at]) ? char.ToLowerInvariant(chars[at]) : char.ToUpperInvariant(chars[at]);
                    break;
                // Takes the value 5 and also each case whose guard fails. On an empty list cut can
                // only be 0; otherwise it runs from 0 to Count, so the text may vanish or stay
                // whole.
                default:
                    var cut = rng.Next(chars.Count + 1);
                    chars = chars.Take(cut).ToList();
                    break;
            }
        }
        return new string(chars.ToArray());
    }
}
