using SlideOut.Forge;
using SlideOut.Puzzles;

namespace SlideOut.Puzzles.Tests;

public sealed class PackPacingTests : IDisposable
{
    private readonly string _folder = TestBoards.TempFolder();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Moves of a pack in rising order: <paramref name="each"/> levels of every count from <paramref name="low"/> to <paramref name="high"/>.</summary>
    private static int[] Rising(int low, int high, int each) =>
        Enumerable.Range(low, high - low + 1).SelectMany(m => Enumerable.Repeat(m, each)).ToArray();

    public static TheoryData<int[]> Shapes => new()
    {
        Rising(1, 8, 37),
        // Falling counts, as a pack near the board's hardest: 65 levels of 36 moves down to one of 50.
        new[] { 65, 51, 41, 26, 31, 25, 16, 15, 8, 9, 4, 3, 4, 1, 1 }.SelectMany((n, k) => Enumerable.Repeat(36 + k, n)).ToArray(),
        Rising(5, 5, 9), // one count only: nothing to mix
        Rising(2, 3, 1),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_paced_order_mixes_neighbouring_counts_keeps_each_counts_order_and_sorts_back(int[] moves)
    {
        var order = PackPacing.Order(moves);
        Assert.Equal(Enumerable.Range(0, moves.Length), order.Order());
        Assert.Equal(0, order[0]);
        // Levels of one count are played in their rising-order order...
        foreach (var group in order.GroupBy(i => moves[i])) Assert.Equal(group.Order(), group);
        var paced = order.Select(i => moves[i]).ToArray();
        // ...so sorting the paced list by moves gives the rising order back, level for level.
        Assert.Equal(order.Order(), PackPacing.PreviousOrder(paced).Select(k => order[k]));
        if (moves.Distinct().Count() > 1)
        {
            var (run, drop) = PackPacing.Measure(paced);
            Assert.True(run <= PackPacing.MaxRun + 1, $"run {run}");
            Assert.True(drop <= PackPacing.MaxDrop, $"drop {drop}");
        }
    }

    [Fact]
    public void The_shipped_packs_are_paced_and_rise_steadily()
    {
        foreach (var path in Directory.EnumerateFiles(Path.Combine(TestBoards.RepoRoot(), "content", "modes"), "*.json"))
        {
            var pack = PackFile.Read(path);
            Assert.Equal(PackPacing.PacedVersion, pack.OrderVersion);
            var moves = pack.Solutions.Select(s => LevelTextCodec.ReadSolution(s).Count).ToArray();
            var (run, drop) = PackPacing.Measure(moves);
            Assert.True(run <= PackPacing.MaxRun, $"{pack.NameGameMode}: a run of {run}");
            Assert.True(drop <= PackPacing.MaxDrop, $"{pack.NameGameMode}: a drop of {drop}");
            // The same pacing the forge makes from the rising order.
            var rising = PackPacing.PreviousOrder(moves);
            Assert.Equal(Enumerable.Range(0, moves.Length), PackPacing.Order(rising.Select(i => moves[i]).ToArray()).Select(k => rising[k]));
            // Difficulty rises: each sixth of the pack is at least as hard on average as the one before.
            var sixths = moves.Chunk(moves.Length / 6).Select(c => c.Average()).ToArray();
            for (int i = 1; i < sixths.Length; i++) Assert.True(sixths[i] >= sixths[i - 1], $"{pack.NameGameMode}: {string.Join(", ", sixths)}");
        }
    }

    [Fact]
    public void The_forge_paces_a_rising_pack_once_and_verification_passes_a_paced_pack_and_flags_a_long_run()
    {
        PackFile Pack(string tag, int id, int request, int min, int max, ulong seed)
        {
            var levels = Generator.Generate(new GeneratorOptions
            {
                MinMoves = min, MaxMoves = max, Count = 6, Seed = seed, MinBlocks = 4, MaxBlocks = 9,
                ClimbSteps = 15, BatchSize = 16, MaxClimbs = 200, Threads = 4,
            });
            return new PackFile
            {
                NameGameMode = tag, IdGameMode = id, StarRequest = request,
                Levels = levels.Select(l => LevelTextCodec.WriteLevel(l.Board)).ToList(),
                Solutions = levels.Select(l => LevelTextCodec.WriteSolution(l.Solution.ToFreeingSteps())).ToList(),
            };
        }
        var first = Pack("BEGINNER", 0, 0, 2, 5, 1);
        first.Write(Path.Combine(_folder, "0-BEGINNER.json"));
        var output = new StringWriter();
        Assert.Equal(0, ForgeCli.Run(["pace", _folder], output, new StringWriter()));
        Assert.Contains("pack=BEGINNER levels=6", output.ToString());
        var paced = PackFile.Read(Path.Combine(_folder, "0-BEGINNER.json"));
        Assert.Equal(PackPacing.PacedVersion, paced.OrderVersion);
        Assert.Equal(first.Levels.Order(), paced.Levels.Order());
        // Pacing a paced pack changes nothing.
        Assert.Equal(0, ForgeCli.Run(["pace", _folder], new StringWriter(), new StringWriter()));
        Assert.Equal(paced.Levels, PackFile.Read(Path.Combine(_folder, "0-BEGINNER.json")).Levels);
        var error = new StringWriter();
        Assert.True(ForgeCli.Run(["verify", _folder], new StringWriter(), error) == 0, error.ToString());

        // Six levels of one count, marked paced: the run cannot be broken, and verification says so.
        var flat = Pack("EASY", 1, 3, 6, 6, 2);
        flat.OrderVersion = PackPacing.PacedVersion;
        flat.Write(Path.Combine(_folder, "1-EASY.json"));
        error = new StringWriter();
        Assert.Equal(1, ForgeCli.Run(["verify", _folder], new StringWriter(), error));
        Assert.Contains("rule=pacing", error.ToString());
    }
}
