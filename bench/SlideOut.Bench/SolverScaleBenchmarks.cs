using BenchmarkDotNet.Attributes;
using SlideOut.Puzzles;

namespace SlideOut.Bench;

/// <summary>
/// The solver and the cluster explorer on boards from 2 to 51 moves, against the plain dictionary solver and a
/// fresh explorer per call. The reused instances have met the largest set first, so a small board shows any
/// fixed cost that grows with the buffers (clearing a table sized for the largest search).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SolverScaleBenchmarks
{
    private static readonly Dictionary<string, string> Boards = new()
    {
        // The first BEGINNER level: one block out of the way, then the slide out.
        ["2-move"] = "....../BBB.../AA..C./....C./....C./......",
        // The last BEGINNER level.
        ["9-move"] = ".....B/....CB/.DAACB/.D.EFF/...EGG/...HHH",
        // The hardest level of the earlier IMPOSSIBLE pack (24,132 states in its set).
        ["49-move"] = "BBBCDE/FGGCDE/F.AADE/HHI.../.JIKK./.JLLMM",
        // The hardest level of the IMPOSSIBLE pack: the optimum of the 6 × 6 board without walls.
        ["51-move"] = "BCC.D./BEF.DG/BEFAAG/HHHI.G/..JIKK/LLJMM.",
    };

    private readonly Solver _solver = new();
    private readonly ClusterExplorer _explorer = new();
    private Board _board = null!;

    [Params("2-move", "9-move", "49-move", "51-move")]
    public string Board { get; set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _board = Puzzles.Board.Parse(Boards[Board]);
        // Grow the reused buffers to the largest set first, as a verifier or generator has.
        foreach (var text in Boards.Values)
        {
            _solver.Solve(Puzzles.Board.Parse(text));
            _explorer.Explore(Puzzles.Board.Parse(text));
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("solve")]
    public int DictionarySolver() => SimpleSolver.Solve(_board)!.MoveCount;

    [Benchmark]
    [BenchmarkCategory("solve")]
    public int Solver() => _solver.Solve(_board)!.MoveCount;

    [Benchmark]
    [BenchmarkCategory("explore")]
    public int ExplorerFresh() => new ClusterExplorer().Explore(_board).MaxDistance;

    [Benchmark]
    [BenchmarkCategory("explore")]
    public int ExplorerReused() => _explorer.Explore(_board).MaxDistance;
}
