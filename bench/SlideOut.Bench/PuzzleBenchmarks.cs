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
    private readonly Solver reused = new();
    private Board board = null!;

    [Params(
        "BBBCDE/FGGCDE/F.AADE/HHI.../.JIKK./.JLLMM",
        "BBBCDE/FGGCDE/F.AAD./HHI.../.JIKK./.JLLMM")]
    public string Position { get; set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        board = Board.Parse(Position);
        reused.Solve(board);
    }

    [Benchmark(Baseline = true)]
    public int DictionaryOfStrings() => SimpleSolver.Solve(board)!.MoveCount;

    [Benchmark]
    public int BitboardFresh() => new Solver().Solve(board)!.MoveCount;

    [Benchmark]
    public int BitboardReused() => reused.Solve(board)!.MoveCount;
}
