using BenchmarkDotNet.Attributes;
using SlideOut.Puzzles;

namespace SlideOut.Bench;

/// <summary>
/// Optimal solving of hard positions: the bitboard solver, fresh and reused, against the plain solver that keys
/// positions by their board text in a dictionary. Allocated bytes of the fresh solver are the memory one solve
/// needs.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PuzzleBenchmarks
{
    private readonly Solver _reused = new();
    private Board _board = null!;

    private static readonly Dictionary<string, string> Positions = new()
    {
        // The hardest level of the IMPOSSIBLE pack: 49 moves, 24,132 states in its connected set.
        ["hardest-49"] = "BBBCDE/FGGCDE/F.AADE/HHI.../.JIKK./.JLLMM",
        // A 48-move level with a larger set (37,740 states) and a longer search.
        ["largest-48"] = "BBBCDE/FGGCDE/F.AAD./HHI.../.JIKK./.JLLMM",
    };

    [Params("hardest-49", "largest-48")]
    public string Position { get; set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _board = Board.Parse(Positions[Position]);
        _reused.Solve(_board);
    }

    [Benchmark(Baseline = true)]
    public int DictionaryOfStrings() => SimpleSolver.Solve(_board)!.MoveCount;

    [Benchmark]
    public int BitboardFresh() => new Solver().Solve(_board)!.MoveCount;

    [Benchmark]
    public int BitboardReused() => _reused.Solve(_board)!.MoveCount;
}
