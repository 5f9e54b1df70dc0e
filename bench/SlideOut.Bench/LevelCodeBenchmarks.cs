using BenchmarkDotNet.Attributes;
using SlideOut.Puzzles;

namespace SlideOut.Bench;

/// <summary>
/// Reading a level code against solving its board (the proof every import needs): decoding alone (check character,
/// number, board checks), and the whole import (decode, solve, code written back) whose ratio to the solve is
/// the import's own cost on top of it. The hardest wall-free board and an easy pack level.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class LevelCodeBenchmarks
{
    private static readonly Dictionary<string, string> Lines = new()
    {
        ["hardest-51"] = "GBBoLoGHIoLMGHIAAMCCCKoMooJKDDEEJFFo",
        ["easy-3"] = "ooooooooIoooAAIoooooIoooooooooBBoooo",
    };

    private readonly Solver _solver = new();
    private Board _board = null!;
    private string _code = null!;

    [Params("hardest-51", "easy-3")]
    public string Position { get; set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _board = DatabaseLine.Read(Lines[Position]);
        _code = LevelCode.Encode(_board);
        _solver.Solve(_board);
    }

    [Benchmark(Baseline = true, Description = "solve")]
    public int Solve() => _solver.Solve(_board)!.MovesToFree;

    [Benchmark(Description = "decode the code")]
    public int Decode() => LevelCode.Decode(_code).Count;

    [Benchmark(Description = "encode the board")]
    public int Encode() => LevelCode.Encode(_board).Length;

    [Benchmark(Description = "import: decode, solve, code")]
    public int Import() => LevelImport.Read(_code, _solver).Par;
}
