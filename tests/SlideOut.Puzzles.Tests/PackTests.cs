/*
 * Tests pack files and the forge's verify command, on the checked-in packs and on small packs made
 * for the purpose. The fault tests generate two valid packs, confirm that verify accepts them,
 * break one thing, write both files again and expect exit code 1 with the broken rule's name in
 * the error text. Commands run in-process through ForgeCli.Run with string writers, so no separate
 * program is started. Generated packs live in a temporary folder that belongs to one test case.
 */
using SlideOut.Forge;
using SlideOut.Puzzles;

namespace SlideOut.Puzzles.Tests;

public sealed class PackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose removes it with the files inside.
    /// </summary>
    private readonly string _folder = TestBoards.TempFolder();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Builds a pack of 6 generated levels whose solutions stop at the free way out, the form that
    /// verify accepts. Levels and Solutions are parallel lists: entry i of one belongs to entry i
    /// of the other.
    /// </summary>
    private static PackFile SmallPack(string tag, int id, int starRequest, int minMoves, int maxMoves, ulong seed)
    {
        var levels = Generator.Generate(new GeneratorOptions
        {
            MinMoves = minMoves, MaxMoves = maxMoves, Count = 6, Seed = seed, MinBlocks = 4, MaxBlocks = 9,
            ClimbSteps = 15, BatchSize = 16, MaxClimbs = 200, Threads = 4,
        });
        return new PackFile
        {
            NameGameMode = tag,
            IdGameMode = id,
            StarRequest = starRequest,
            Levels = levels.Select(l => LevelTextCodec.WriteLevel(l.Board)).ToList(),
            Solutions = levels.Select(l => LevelTextCodec.WriteSolution(l.Solution.ToFreeingSteps())).ToList(),
        };
    }

    /// <summary>
    /// The move ranges 2 to 5 and 6 to 9 don't overlap, so the second pack is harder throughout.
    /// The returned objects let a test change a pack and write it again under the same file name.
    /// </summary>
    private (PackFile First, PackFile Second) WriteTwoPacks()
    {
        var first = SmallPack("BEGINNER", 0, 0, 2, 5, 1);
        var second = SmallPack("EASY", 1, 3, 6, 9, 2);
        first.Write(Path.Combine(_folder, "0-BEGINNER.json"));
        second.Write(Path.Combine(_folder, "1-EASY.json"));
        return (first, second);
    }

    private static (int Code, string Output, string Error) Forge(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ForgeCli.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_checked_in_packs_pass_verification()
    {
        var modes = Path.Combine(TestBoards.RepoRoot(), "content", "modes");

        var (code, output, error) = Forge("verify", modes, "--at-least", "45");

        Assert.True(code == 0, error);
        // The output has one line per pack and a summary line at the end. SkipLast(1) therefore
        // leaves the pack lines, and lines[^2] is the last pack, which the next assertion fixes as
        // IMPOSSIBLE.
        var lines = output.Trim().Split('\n');
        Assert.Equal(["BEGINNER", "EASY", "MEDIUM", "HARD", "IMPOSSIBLE"], lines.SkipLast(1).Select(l => l.Split(' ')[0]["pack=".Length..]));
        Assert.All(lines.SkipLast(1), l => Assert.True(int.Parse(l.Split(' ')[1]["levels=".Length..]) >= 300, l));
        // The hardest pack: the optimum of the board, many levels near it, and no easy ones.
        var impossible = lines[^2].Split(' ').Skip(1).Select(f => f.Split('=')).ToDictionary(f => f[0], f => f[1]);
        Assert.Equal("51", impossible["max"]);
        Assert.True(int.Parse(impossible["at_least_45"]) >= 30, lines[^2]);
        Assert.True(int.Parse(impossible["median"]) >= 38, lines[^2]);
        Assert.True(int.Parse(impossible["min"]) >= 35, lines[^2]);
        Assert.EndsWith("errors=0", lines[^1]);
    }

    [Fact]
    public void Pack_files_round_trip_and_refuse_unequal_lists()
    {
        var (first, _) = WriteTwoPacks();
        var path = Path.Combine(_folder, "0-BEGINNER.json");

        var read = PackFile.Read(path);

        Assert.Equal((first.NameGameMode, first.IdGameMode, first.StarRequest), (read.NameGameMode, read.IdGameMode, read.StarRequest));
        Assert.Equal(first.Levels, read.Levels);
        Assert.Equal(first.Solutions, read.Solutions);
        // Level texts are stored as JSON strings inside the pack's own JSON, with inner quotes
        // written as a backslash and a quote. An encoder that writes quotes as Unicode escapes
        // would fail here.
        Assert.Contains("\"{\\\"private_ad\\\":[{\\\"blockMain\\\":true", File.ReadAllText(path));
        // Write accepts the unequal lists; the check is made when the file is read.
        read.Solutions.RemoveAt(0);
        read.Write(path);
        Assert.Contains("6 level texts but 5 solution texts", Assert.Throws<PuzzleException>(() => PackFile.Read(path)).Message);
    }

    /// <summary>
    /// Each pair is a fault name, matched by a case in the switch below, and the rule verify must
    /// report. A name without a case would leave the packs valid, and the test would fail on the
    /// exit code.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        // A longer but legal solution: a block moved away and back before the real solution.
        { "longer-solution", "optimal" },
        { "drop-trailing", "trailing-record" },
        { "duplicate", "duplicate" },
        { "middle-stage", "reachable" },
        { "order", "order" },
        { "wrong-step", "solution-legal" },
        { "short-solution", "solution-goal" },
        { "bad-json", "level-text" },
        { "star-request", "star-request" },
        { "mode-id", "file-name" },
        { "unsolvable", "solvable" },
        { "trivial", "trivial" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Verification_names_the_broken_rule(string fault, string rule)
    {
        var (first, second) = WriteTwoPacks();
        // Without this check, an error already present in the generated packs could be mistaken
        // for the effect of the fault.
        Assert.Equal(0, Forge("verify", _folder).Code);
        var board = LevelTextCodec.ReadLevel(second.Levels[2]).ToBoard("level");
        var steps = LevelTextCodec.ReadSolution(second.Solutions[2]).ToList();
        switch (fault)
        {
            case "longer-solution":
                // Index 0 is the main block. Moving another block and then moving it back by the
                // negated distance restores the position, so the solution stays legal and reaches
                // its goal but is two steps longer than needed.
                var detour = board.LegalMoves().First(m => m.BlockIndex != 0);
                steps.InsertRange(0, [new SolutionStep(detour.BlockIndex, detour.Distance), new SolutionStep(detour.BlockIndex, -detour.Distance)]);
                second.Solutions[2] = LevelTextCodec.WriteSolution(steps);
                break;
            case "drop-trailing":
                second.Levels[2] = LevelTextCodec.WriteRecords(LevelTextCodec.ReadLevel(second.Levels[2]).Placed);
                break;
            case "duplicate":
                // Copies the solution along with the level, so the pair still fits together and
                // the repetition is the fault.
                second.Levels[3] = second.Levels[2];
                second.Solutions[3] = second.Solutions[2];
                break;
            case "middle-stage":
                // The position after the first step of level 3, as a level of the other pack.
                var middle = board.Apply(steps[0].ToMove());
                // The solution is worked out afresh for this position, so the level is sound in
                // itself. Placing it in the first pack requires verify to compare levels across
                // packs.
                first.Levels[5] = LevelTextCodec.WriteLevel(middle);
                first.Solutions[5] = LevelTextCodec.WriteSolution(new Solver().Solve(middle)!.ToFreeingSteps());
                break;
            // Swaps levels and solutions together so that each solution still fits its level and
            // only the sequence is wrong.
            case "order":
                (second.Levels[0], second.Levels[5]) = (second.Levels[5], second.Levels[0]);
                (second.Solutions[0], second.Solutions[5]) = (second.Solutions[5], second.Solutions[0]);
                break;
            case "wrong-step":
                // A step of at least 1 cell becomes at least 7, which can't fit on a board 6 cells
                // wide.
                steps[0] = steps[0] with { NumberMove = steps[0].NumberMove * 7 };
                second.Solutions[2] = LevelTextCodec.WriteSolution(steps);
                break;
            case "short-solution":
                // The remaining steps are legal, but the way out is still blocked after them.
                second.Solutions[2] = LevelTextCodec.WriteSolution(steps.SkipLast(1));
                break;
            case "bad-json":
                second.Levels[2] = "{\"private_ad\":[";
                break;
            case "star-request":
                second.StarRequest = 19;
                break;
            case "mode-id":
                // The file is still written as 1-EASY.json, so the id no longer agrees with the
                // number in the name.
                second.IdGameMode = 4;
                break;
            case "unsolvable":
                // A block across the main block's row, right of it, can never leave that row.
                second.Levels[2] = LevelTextCodec.WriteLevel(Board.Parse("....../....../AA.BB./....../....../......"));
                second.Solutions[2] = LevelTextCodec.WriteSolution([]);
                break;
            case "trivial":
                // Nothing stands to the right of the main block, so the empty solution is correct
                // and the level needs no moves.
                second.Levels[2] = LevelTextCodec.WriteLevel(Board.Parse("....../....../AA..../....B./....B./......"));
                second.Solutions[2] = LevelTextCodec.WriteSolution([]);
                break;
        }
        // Both packs are written because one fault changes the first pack and the others change
        // the second.
        first.Write(Path.Combine(_folder, "0-BEGINNER.json"));
        second.Write(Path.Combine(_folder, "1-EASY.json"));

        var (code, output, error) = Forge("verify", _folder);

        Assert.Equal(1, code);
        // Looks only for the expected rule, so a fault may break further rules as well.
        Assert.Contains($"rule={rule}", error);
        Assert.Contains("errors=", output);
        Assert.DoesNotContain("errors=0", output);
    }
}
