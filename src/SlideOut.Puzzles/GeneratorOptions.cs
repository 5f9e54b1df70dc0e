namespace SlideOut.Puzzles;

/// <summary>
/// What the generator looks for and how hard it searches. The output depends only on these values (not on the
/// number of threads or on timing).
/// </summary>
public sealed record GeneratorOptions
{
    public required int MinMoves { get; init; }

    public required int MaxMoves { get; init; }

    public required int Count { get; init; }

    public ulong Seed { get; init; } = 1;

    public int MinBlocks { get; init; } = 6;

    public int MaxBlocks { get; init; } = 13;

    /// <summary>Mutations tried per climb.</summary>
    public int ClimbSteps { get; init; } = 100;

    /// <summary>Climbs run in parallel per batch; the generator stops between batches.</summary>
    public int BatchSize { get; init; } = 64;

    /// <summary>Upper bound on the climbs run in all.</summary>
    public int MaxClimbs { get; init; } = 4096;

    /// <summary>
    /// True: keep the hardest candidates found in <see cref="MaxClimbs"/> climbs. False: stop as soon as every
    /// move count of the range has enough candidates and spread the levels evenly over the range.
    /// </summary>
    public bool KeepHardest { get; init; }

    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>
    /// After the climbs, how many candidates (hardest first) have their whole neighbourhood searched: every
    /// board one block removed, added or lifted over another block away.
    /// </summary>
    public int Expansions { get; init; }

    /// <summary>
    /// How far a neighbourhood reaches. 1: one block removed, added or lifted over another. 2: also any block
    /// moved anywhere (which changes its place, length or direction), the main block lifted along its row, and
    /// two blocks removed or added at once. 3: the whole neighbourhood of the set rather than of a few of its
    /// states: every set with one block more placed in any of its states, and for each block, every set with that
    /// block taken out and one block put back anywhere in any state; <see cref="Spread"/> does not apply.
    /// </summary>
    public int Reach { get; init; } = 1;

    /// <summary>
    /// How many states of each expanded set have their neighbourhoods searched: its hardest start, then states
    /// spread evenly over the set. One block more placed in the middle of a set's path can lengthen it where the
    /// same block at its start cannot.
    /// </summary>
    public int Spread { get; init; } = 1;

    /// <summary>Boards that the first climbs start from (one each) instead of random boards, to carry on from earlier levels.</summary>
    public IReadOnlyList<Board> StartBoards { get; init; } = [];

    /// <summary>
    /// Optional wall-clock budget, checked between batches. Without it the output depends only on the options;
    /// with it, on how many batches the machine finishes in time.
    /// </summary>
    public TimeSpan? TimeLimit { get; init; }

    public static GeneratorOptions For(PackProfile pack, int count, ulong seed) => new()
    {
        MinMoves = pack.MinMoves,
        MaxMoves = pack.MaxMoves,
        Count = count,
        Seed = seed,
        MinBlocks = pack.MinBlocks,
        MaxBlocks = pack.MaxBlocks,
        ClimbSteps = pack.ClimbSteps,
        KeepHardest = pack.KeepHardest,
    };

    internal void Check()
    {
        if (MinMoves < 1 || MaxMoves < MinMoves)
        {
            throw new PuzzleException($"generator: move range {MinMoves}..{MaxMoves} is empty or below 1");
        }
        if (Count < 1)
        {
            throw new PuzzleException($"generator: count {Count}; at least one level is needed");
        }
        if (MinBlocks < 2 || MaxBlocks < MinBlocks || MaxBlocks > Board.MaxBlocks)
        {
            throw new PuzzleException($"generator: block range {MinBlocks}..{MaxBlocks} must lie within 2..{Board.MaxBlocks}");
        }
        if (ClimbSteps < 0 || BatchSize < 1 || MaxClimbs < 1 || Threads < 1 || Expansions < 0)
        {
            throw new PuzzleException("generator: climb steps and expansions must be ≥ 0, batch size, climbs and threads ≥ 1");
        }
        if (Reach is < 1 or > 3 || Spread < 1)
        {
            throw new PuzzleException($"generator: reach {Reach} and spread {Spread}; reach is 1, 2 or 3, spread at least 1");
        }
    }
}
