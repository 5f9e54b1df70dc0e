namespace SlideOut.Puzzles;

/// <summary>
/// Makes distinct levels in a range of optimal move counts. Each climb starts from a random board and mutates
/// it (adds, removes or moves one block), keeping a mutation when the hardest start of the new board's
/// connected set is at least as hard as before; every connected set met whose hardest start falls in the range
/// becomes a candidate, and candidates are told apart by connected set, so no level can be reached from another.
/// Climbs run in parallel with one seeded generator each and are merged in climb order, so a seed always gives
/// the same levels.
/// </summary>
public static class Generator
{
    private readonly record struct Candidate(UInt128 Key, int Moves, int States, Board Farthest);

    private readonly record struct Evaluation(int Moves, int States, UInt128 Key, Board? Farthest);

    /// <summary>
    /// Generates <see cref="GeneratorOptions.Count"/> levels ordered by difficulty; fails with a clear error when
    /// the climbs allowed find too few. <paramref name="progress"/> hears a line after every batch.
    /// </summary>
    public static IReadOnlyList<GeneratedLevel> Generate(GeneratorOptions options, Action<string>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Check();
        var found = new Dictionary<UInt128, Candidate>();
        var order = new List<Candidate>();
        var started = System.Diagnostics.Stopwatch.StartNew();
        var climbs = RunClimbs(options, found, order, started, progress);
        Expand(options, found, order, started, progress);
        var chosen = Select(options, order);
        if (chosen.Count < options.Count)
        {
            throw new PuzzleException(
                $"generator: {climbs} climbs found only {chosen.Count} of {options.Count} levels of {options.MinMoves}..{options.MaxMoves} moves; allow more climbs or widen the range");
        }
        var solver = new Solver();
        var levels = new List<GeneratedLevel>(chosen.Count);
        foreach (var c in chosen)
        {
            var board = Tidy(c.Farthest);
            var solution = solver.SolveOrThrow(board, "generated level");
            if (solution.MoveCount != c.Moves)
            {
                throw new InvalidOperationException($"solver found {solution.MoveCount} moves where the set's distances say {c.Moves} for {board}");
            }
            levels.Add(new GeneratedLevel(board, solution, c.States, c.Key));
        }
        return levels;
    }

    /// <summary>
    /// Runs the climbs and merges their candidates in climb order, checking the stop rule after every
    /// <see cref="GeneratorOptions.BatchSize"/> climbs. Climbs are handed to the workers one at a time, up to a
    /// bounded distance ahead of the merged ones, so that no core waits for the slowest climb of a batch; because
    /// the merge order and the points where the rule is checked are those of running the climbs batch by batch,
    /// a seed gives the same levels on any number of threads. Returns the number of climbs merged.
    /// </summary>
    private static int RunClimbs(GeneratorOptions options, Dictionary<UInt128, Candidate> found, List<Candidate> order,
        System.Diagnostics.Stopwatch started, Action<string>? progress)
    {
        var lookahead = Math.Max(options.BatchSize, 4 * options.Threads);
        var gate = new object();
        var done = new Dictionary<int, List<Candidate>>();
        var next = 0;
        var merged = 0;
        var stop = false;
        Exception? failure = null;

        void Work()
        {
            var explorer = new ClusterExplorer();
            while (true)
            {
                int climb;
                lock (gate)
                {
                    while (!stop && next < options.MaxClimbs && next >= merged + lookahead)
                    {
                        Monitor.Wait(gate);
                    }
                    if (stop || next >= options.MaxClimbs)
                    {
                        return;
                    }
                    climb = next++;
                }
                try
                {
                    var result = Climb(options, climb, explorer);
                    lock (gate)
                    {
                        done[climb] = result;
                        Monitor.PulseAll(gate);
                    }
                }
                catch (Exception e)
                {
                    lock (gate)
                    {
                        failure ??= e;
                        stop = true;
                        Monitor.PulseAll(gate);
                    }
                    return;
                }
            }
        }

        var workers = Enumerable.Range(0, Math.Min(options.Threads, options.MaxClimbs))
            .Select(_ => new Thread(Work) { IsBackground = true, Name = "generator climb" })
            .ToList();
        workers.ForEach(w => w.Start());
        var climbs = 0;
        try
        {
            while (climbs < options.MaxClimbs && !Enough(options, order) && !(started.Elapsed >= options.TimeLimit))
            {
                var batch = Math.Min(options.BatchSize, options.MaxClimbs - climbs);
                for (var i = climbs; i < climbs + batch; i++)
                {
                    List<Candidate>? list;
                    lock (gate)
                    {
                        while (!done.Remove(i, out list))
                        {
                            if (failure is not null)
                            {
                                throw new InvalidOperationException($"generator: climb failed: {failure.Message}", failure);
                            }
                            Monitor.Wait(gate);
                        }
                        merged = i + 1;
                        Monitor.PulseAll(gate);
                    }
                    foreach (var c in list)
                    {
                        if (found.TryAdd(c.Key, c))
                        {
                            order.Add(c);
                        }
                    }
                }
                climbs += batch;
                progress?.Invoke($"climbs={climbs} candidates={order.Count} best={(order.Count == 0 ? 0 : order.Max(c => c.Moves))} elapsed_s={started.Elapsed.TotalSeconds:F0}");
            }
        }
        finally
        {
            lock (gate)
            {
                stop = true;
                Monitor.PulseAll(gate);
            }
            workers.ForEach(w => w.Join());
        }
        return climbs;
    }

    /// <summary>
    /// Searches the neighbourhoods of the hardest candidates not yet searched, batch by batch, adding what they
    /// hold in range. Hard sets lie close together, so this finds far more of them than further climbs. The
    /// boards of a batch's neighbourhoods are evaluated as one pool of work, so the batch ends with its slowest
    /// board rather than its slowest neighbourhood; they are recorded in the order a single thread would.
    /// </summary>
    private static void Expand(GeneratorOptions options, Dictionary<UInt128, Candidate> found, List<Candidate> order,
        System.Diagnostics.Stopwatch started, Action<string>? progress)
    {
        var expanded = new HashSet<UInt128>();
        var done = 0;
        while (done < options.Expansions && !(started.Elapsed >= options.TimeLimit))
        {
            var batch = order.Where(c => !expanded.Contains(c.Key))
                .OrderByDescending(c => c.Moves).ThenByDescending(c => c.States).ThenBy(c => c.Key)
                .Take(Math.Min(options.BatchSize, options.Expansions - done))
                .ToArray();
            if (batch.Length == 0)
            {
                break;
            }
            if (options.Reach >= 3)
            {
                var merged = ExpandWhole(options, batch);
                foreach (var c in batch)
                {
                    expanded.Add(c.Key);
                }
                foreach (var c in merged)
                {
                    if (found.TryAdd(c.Key, c))
                    {
                        order.Add(c);
                    }
                }
                done += batch.Length;
                progress?.Invoke($"expansions={done} candidates={order.Count} hardest={Hardest(order)} elapsed_s={started.Elapsed.TotalSeconds:F0}");
                continue;
            }
            var explorer = new ClusterExplorer();
            var trials = batch.Select(c => Neighbourhood(options, c.Farthest, explorer)).ToArray();
            var flat = trials.SelectMany(t => t).ToArray();
            var evaluations = new Evaluation[flat.Length];
            Parallel.For(0, flat.Length, new ParallelOptions { MaxDegreeOfParallelism = options.Threads },
                () => new ClusterExplorer(),
                (i, _, explorer) =>
                {
                    evaluations[i] = Evaluate(flat[i], explorer, options);
                    return explorer;
                },
                _ => { });
            var results = new List<Candidate>[batch.Length];
            var at = 0;
            for (var b = 0; b < batch.Length; b++)
            {
                var result = new List<Candidate>();
                var seen = new HashSet<UInt128>();
                for (var t = 0; t < trials[b].Count; t++)
                {
                    Record(options, evaluations[at++], result, seen);
                }
                results[b] = result;
            }
            foreach (var c in batch)
            {
                expanded.Add(c.Key);
            }
            foreach (var list in results)
            {
                foreach (var c in list)
                {
                    if (found.TryAdd(c.Key, c))
                    {
                        order.Add(c);
                    }
                }
            }
            done += batch.Length;
            progress?.Invoke($"expansions={done} trials={flat.Length} candidates={order.Count} hardest={Hardest(order)} elapsed_s={started.Elapsed.TotalSeconds:F0}");
        }
    }

    // Sets larger than this are sparse boards whose neighbours are easy; their whole neighbourhoods are not searched.
    private const int WholeSearchLimit = 400_000;

    /// <summary>
    /// The whole neighbourhoods of a batch of sets, one job per set and per block taken out of it, run on every core
    /// and merged in job order.
    /// </summary>
    private static List<Candidate> ExpandWhole(GeneratorOptions options, Candidate[] batch)
    {
        var jobs = batch.SelectMany(c => Enumerable.Range(0, c.Farthest.Count).Select(i => (c.Farthest, Removed: i))).ToArray();
        var results = new List<Candidate>[jobs.Length];
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(Enumerable.Range(0, jobs.Length), System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = options.Threads },
            () => (new ClusterExplorer(), new StateSet()),
            (k, _, tools) =>
            {
                results[k] = WholeNeighbourhood(options, jobs[k].Farthest, jobs[k].Removed, tools.Item1, tools.Item2);
                return tools;
            },
            _ => { });
        return results.SelectMany(r => r).ToList();
    }

    /// <summary>
    /// Every set one change away from any state of the set of <paramref name="board"/> (not only from its hardest
    /// start). <paramref name="removed"/> 0: every set with one block more, placed in any state, and every set the
    /// main block reaches when lifted along its row. <paramref name="removed"/> i &gt; 0: the set with block i taken
    /// out, and every set with one block put back anywhere in any of its states (block i moved elsewhere, or made
    /// longer, shorter or turned). Each set is explored once: the states of the sets explored are marked.
    /// </summary>
    private static List<Candidate> WholeNeighbourhood(GeneratorOptions o, Board board, int removed, ClusterExplorer explorer, StateSet visited)
    {
        var result = new List<Candidate>();
        var seen = new HashSet<UInt128>();
        var start = board;
        if (removed > 0)
        {
            var blocks = board.Blocks.ToList();
            blocks.RemoveAt(removed);
            start = Board.Create(blocks);
        }
        var layout = new BoardLayout(start);
        explorer.Run(layout, layout.Pack(start));
        if (removed > 0 && start.Count >= o.MinBlocks)
        {
            Record(o, Measured(layout, explorer, o), result, seen);
        }
        if (explorer.Count > WholeSearchLimit)
        {
            return result;
        }
        var states = explorer.States.ToArray();
        if (removed == 0)
        {
            // The main block lifted over the blocks in its way: other sets of the same blocks.
            visited.Clear();
            foreach (var state in states)
            {
                visited.Add(state);
            }
            foreach (var state in states)
            {
                var others = layout.Occupancy(state) & ~layout.Masks[BoardLayout.Position(state, 0)];
                for (var p = 0; p <= Board.GoalX; p++)
                {
                    var next = (state & ~7UL) | (uint)p;
                    if ((others & layout.Masks[p]) == 0 && !visited.Contains(next))
                    {
                        ExploreMarked(o, layout, next, explorer, visited, result, seen);
                    }
                }
            }
        }
        if (start.Count >= o.MaxBlocks)
        {
            return result;
        }
        foreach (var horizontal in new[] { true, false })
        {
            for (var length = 2; length <= 3; length++)
            {
                for (var lane = 0; lane < Board.Size; lane++)
                {
                    AddEverywhere(o, start, layout, states, new PuzzleBlock(horizontal ? 0 : lane, horizontal ? lane : 0, length, horizontal), explorer, visited, result, seen);
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Every set of the blocks of <paramref name="layout"/> and one more block in the lane of <paramref name="lane"/>,
    /// placed wherever it fits in any of <paramref name="states"/>; on the main block's row only to its left.
    /// </summary>
    private static void AddEverywhere(GeneratorOptions o, Board start, BoardLayout layout, ulong[] states, PuzzleBlock lane,
        ClusterExplorer explorer, StateSet visited, List<Candidate> result, HashSet<UInt128> seen)
    {
        var onMainRow = lane.Horizontal && lane.Y == Board.MainRow;
        var last = Board.Size - lane.Length;
        var cells = new ulong[last + 1];
        for (var p = 0; p <= last; p++)
        {
            cells[p] = Cells(lane.Horizontal ? lane with { X = p } : lane with { Y = p });
        }
        var shift = 3 * start.Count;
        BoardLayout? wider = null;
        foreach (var state in states)
        {
            var occupied = layout.Occupancy(state);
            var mainX = BoardLayout.Position(state, 0);
            for (var p = 0; p <= last; p++)
            {
                if ((occupied & cells[p]) != 0 || onMainRow && p + lane.Length > mainX)
                {
                    continue;
                }
                var next = state | ((ulong)p << shift);
                if (wider is null)
                {
                    var template = layout.Unpack(state).Blocks.Append(lane.Horizontal ? lane with { X = p } : lane with { Y = p });
                    wider = new BoardLayout(Board.Create(template));
                    visited.Clear();
                }
                else if (visited.Contains(next))
                {
                    continue;
                }
                ExploreMarked(o, wider, next, explorer, visited, result, seen);
            }
        }
    }

    private static void ExploreMarked(GeneratorOptions o, BoardLayout layout, ulong start, ClusterExplorer explorer, StateSet visited,
        List<Candidate> result, HashSet<UInt128> seen)
    {
        explorer.Run(layout, start);
        foreach (var state in explorer.States)
        {
            visited.Add(state);
        }
        Record(o, Measured(layout, explorer, o), result, seen);
    }

    /// <summary>The evaluation of the set the explorer has just run.</summary>
    private static Evaluation Measured(BoardLayout layout, ClusterExplorer explorer, GeneratorOptions o)
    {
        if (explorer.MaxDistance < 0)
        {
            return new Evaluation(-1, explorer.Count, default, null);
        }
        var farthest = layout.Unpack(explorer.States[explorer.FarthestIndex(layout)]);
        var inRange = explorer.MaxDistance >= o.MinMoves && explorer.MaxDistance <= o.MaxMoves;
        return new Evaluation(explorer.MaxDistance, explorer.Count, inRange ? explorer.Key(layout) : default, farthest);
    }

    /// <summary>
    /// The boards of the neighbourhood of a set, in a fixed order: those around each of its <see cref="GeneratorOptions.Spread"/>
    /// chosen states, each position once.
    /// </summary>
    private static List<List<PuzzleBlock>> Neighbourhood(GeneratorOptions o, Board farthest, ClusterExplorer explorer)
    {
        var result = new List<List<PuzzleBlock>>();
        var tried = new HashSet<UInt128>();
        foreach (var board in SpreadStates(o, farthest, explorer))
        {
            Trials(o, board, result, tried);
        }
        return result;
    }

    /// <summary>The hardest start, then states spaced evenly through the set in the order a search from it meets them.</summary>
    private static IEnumerable<Board> SpreadStates(GeneratorOptions o, Board farthest, ClusterExplorer explorer)
    {
        if (o.Spread == 1)
        {
            return [farthest];
        }
        var cluster = explorer.Explore(farthest);
        var n = Math.Min(o.Spread, cluster.StateCount);
        return Enumerable.Range(0, n).Select(k => cluster.StateAt((int)((long)k * cluster.StateCount / n))).ToList();
    }

    /// <summary>
    /// Adds every board one block removed, added or lifted over another block away from <paramref name="board"/>,
    /// and with reach 2 the wider changes, in a fixed order, skipping positions already in <paramref name="tried"/>.
    /// </summary>
    private static void Trials(GeneratorOptions o, Board board, List<List<PuzzleBlock>> result, HashSet<UInt128> tried)
    {
        var blocks = board.Blocks.ToList();
        ulong occupied = 0;
        foreach (var b in blocks)
        {
            occupied |= Cells(b);
        }
        // With the wider reach, horizontal blocks may stand on the main block's row to its left, where they narrow
        // its way without closing the exit.
        var leftOfMain = o.Reach >= 2 ? blocks[0].X : 0;
        void Try(List<PuzzleBlock> trial)
        {
            if (tried.Add(Describe(trial)))
            {
                result.Add(trial);
            }
        }

        if (blocks.Count - 1 >= o.MinBlocks)
        {
            for (var i = 1; i < blocks.Count; i++)
            {
                var trial = new List<PuzzleBlock>(blocks);
                trial.RemoveAt(i);
                Try(trial);
            }
        }
        if (blocks.Count < o.MaxBlocks)
        {
            foreach (var block in Placements(occupied, leftOfMain))
            {
                Try([.. blocks, block]);
            }
        }
        // Lifting a block over another to a free spot of its lane; spots it could slide to give the same set.
        for (var i = o.Reach >= 2 ? 0 : 1; i < blocks.Count; i++)
        {
            var b = blocks[i];
            var (back, forward) = board.FreeRange(i);
            var others = occupied & ~Cells(b);
            for (var along = 0; along + b.Length <= Board.Size; along++)
            {
                if (along >= b.Position + back && along <= b.Position + forward)
                {
                    continue;
                }
                var moved = b.Horizontal ? b with { X = along } : b with { Y = along };
                if ((Cells(moved) & others) == 0)
                {
                    var trial = new List<PuzzleBlock>(blocks) { [i] = moved };
                    Try(trial);
                }
            }
        }
        if (o.Reach < 2)
        {
            return;
        }
        // Any block put anywhere else: another place, length or direction.
        for (var i = 1; i < blocks.Count; i++)
        {
            var b = blocks[i];
            var (back, forward) = board.FreeRange(i);
            foreach (var moved in Placements(occupied & ~Cells(b), leftOfMain))
            {
                var slides = moved.Horizontal == b.Horizontal && moved.Lane == b.Lane && moved.Length == b.Length
                    && moved.Position >= b.Position + back && moved.Position <= b.Position + forward;
                if (!slides)
                {
                    Try(new List<PuzzleBlock>(blocks) { [i] = moved });
                }
            }
        }
        if (blocks.Count - 2 >= o.MinBlocks)
        {
            for (var i = 1; i < blocks.Count; i++)
            {
                for (var j = i + 1; j < blocks.Count; j++)
                {
                    var trial = new List<PuzzleBlock>(blocks);
                    trial.RemoveAt(j);
                    trial.RemoveAt(i);
                    Try(trial);
                }
            }
        }
        if (blocks.Count + 2 <= o.MaxBlocks)
        {
            var places = Placements(occupied, leftOfMain).ToList();
            for (var i = 0; i < places.Count; i++)
            {
                for (var j = i + 1; j < places.Count; j++)
                {
                    if ((Cells(places[i]) & Cells(places[j])) == 0)
                    {
                        Try([.. blocks, places[i], places[j]]);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Every block that fits on the free cells, in a fixed order; on the main block's row only horizontal blocks
    /// that end before x = <paramref name="leftOfMain"/>.
    /// </summary>
    private static IEnumerable<PuzzleBlock> Placements(ulong occupied, int leftOfMain)
    {
        foreach (var horizontal in new[] { true, false })
        {
            for (var length = 2; length <= 3; length++)
            {
                for (var lane = 0; lane < Board.Size; lane++)
                {
                    var end = horizontal && lane == Board.MainRow ? leftOfMain : Board.Size;
                    for (var along = 0; along + length <= end; along++)
                    {
                        var block = horizontal ? new PuzzleBlock(along, lane, length, true) : new PuzzleBlock(lane, along, length, false);
                        if ((Cells(block) & occupied) == 0)
                        {
                            yield return block;
                        }
                    }
                }
            }
        }
    }

    /// <summary>The position without block order (first cells by direction and length, and the main block's x): equal for the same position.</summary>
    private static UInt128 Describe(List<PuzzleBlock> blocks)
    {
        ulong horizontalStarts = 0, verticalStarts = 0, longStarts = 0;
        foreach (var b in blocks)
        {
            var start = 1UL << (b.Y * Board.Size + b.X);
            if (b.Horizontal)
            {
                horizontalStarts |= start;
            }
            else
            {
                verticalStarts |= start;
            }
            if (b.Length == 3)
            {
                longStarts |= start;
            }
        }
        return horizontalStarts | (UInt128)verticalStarts << 36 | (UInt128)longStarts << 72 | (UInt128)(ulong)blocks[0].X << 108;
    }

    /// <summary>The candidates of the eight hardest move counts, "moves:count" from the hardest, for progress lines.</summary>
    private static string Hardest(List<Candidate> order) =>
        string.Join(',', order.GroupBy(c => c.Moves).OrderByDescending(g => g.Key).Take(8).Select(g => $"{g.Key}:{g.Count()}"));

    private static bool Enough(GeneratorOptions o, List<Candidate> order)
    {
        if (o.KeepHardest || order.Count < o.Count)
        {
            return false;
        }
        var buckets = o.MaxMoves - o.MinMoves + 1;
        var quota = Math.Max(1, o.Count / buckets);
        var counts = new int[buckets];
        foreach (var c in order)
        {
            counts[c.Moves - o.MinMoves]++;
        }
        return counts.All(n => n >= quota);
    }

    /// <summary>Picks the levels and orders them by difficulty (ties by key, so the order is fixed).</summary>
    private static List<Candidate> Select(GeneratorOptions o, List<Candidate> all)
    {
        var sorted = all.OrderBy(c => c.Moves).ThenBy(c => c.States).ThenBy(c => c.Key).ToList();
        List<Candidate> chosen;
        if (o.KeepHardest)
        {
            chosen = sorted.Skip(Math.Max(0, sorted.Count - o.Count)).ToList();
        }
        else
        {
            // An even share per move count, spread over each count's range of set sizes; counts that fall short
            // leave their share to the hardest counts that have candidates to spare.
            var groups = sorted.GroupBy(c => c.Moves).ToDictionary(g => g.Key, g => g.ToList());
            var buckets = o.MaxMoves - o.MinMoves + 1;
            var quota = o.Count / buckets;
            var picked = new HashSet<UInt128>();
            chosen = [];
            foreach (var (_, list) in groups)
            {
                var take = Math.Min(quota, list.Count);
                for (var j = 0; j < take; j++)
                {
                    var c = list[(int)((long)j * list.Count / take)];
                    picked.Add(c.Key);
                    chosen.Add(c);
                }
            }
            foreach (var c in Enumerable.Reverse(sorted))
            {
                if (chosen.Count >= o.Count)
                {
                    break;
                }
                if (picked.Add(c.Key))
                {
                    chosen.Add(c);
                }
            }
        }
        return chosen.OrderBy(c => c.Moves).ThenBy(c => c.States).ThenBy(c => c.Key).ToList();
    }

    /// <summary>Main block first, the others in reading order of their top-left cell, so that a level reads naturally.</summary>
    private static Board Tidy(Board board) =>
        Board.Create(board.Blocks.Take(1).Concat(board.Blocks.Skip(1)
            .OrderByDescending(b => b.Y + b.Height - 1).ThenBy(b => b.X)));

    private static List<Candidate> Climb(GeneratorOptions o, int climb, ClusterExplorer explorer)
    {
        var rng = new SplitMix(SplitMix.Mix(o.Seed, (ulong)climb));
        var result = new List<Candidate>();
        var seen = new HashSet<UInt128>();
        var blocks = climb < o.StartBoards.Count ? [.. o.StartBoards[climb].Blocks] : RandomBoard(o, rng);
        var current = Evaluate(blocks, explorer, o);
        Record(o, current, result, seen);
        if (current.Farthest is not null)
        {
            blocks = [.. current.Farthest.Blocks];
        }
        var best = current;
        for (var step = 0; step < o.ClimbSteps; step++)
        {
            var trial = Mutate(o, blocks, rng);
            if (trial is null)
            {
                continue;
            }
            var e = Evaluate(trial, explorer, o);
            Record(o, e, result, seen);
            if (e.Farthest is null)
            {
                continue;
            }
            // Now and then a slightly easier board is taken too, so the climb wanders across the hard sets near
            // a peak instead of stalling on it; it returns to its best board once it has sunk too far.
            var gain = Fitness(o, e.Moves) - Fitness(o, current.Moves);
            if (gain >= 0 || gain >= -3 && rng.Unit() < 0.3)
            {
                current = e;
                blocks = [.. e.Farthest.Blocks];
                if (Fitness(o, e.Moves) > Fitness(o, best.Moves))
                {
                    best = e;
                }
                else if (Fitness(o, e.Moves) < Fitness(o, best.Moves) - 6)
                {
                    current = best;
                    blocks = [.. best.Farthest!.Blocks];
                }
            }
        }
        return result;
    }

    private static void Record(GeneratorOptions o, Evaluation e, List<Candidate> result, HashSet<UInt128> seen)
    {
        if (e.Farthest is not null && e.Moves >= o.MinMoves && e.Moves <= o.MaxMoves && seen.Add(e.Key))
        {
            result.Add(new Candidate(e.Key, e.Moves, e.States, e.Farthest));
        }
    }

    // Climb towards the top of the range; past it, harder counts as worse so the climb stays inside.
    private static int Fitness(GeneratorOptions o, int moves) =>
        moves < 0 ? int.MinValue : moves <= o.MaxMoves ? moves : 2 * o.MaxMoves - moves;

    private static Evaluation Evaluate(List<PuzzleBlock> blocks, ClusterExplorer explorer, GeneratorOptions o)
    {
        var board = Board.Create(blocks);
        var layout = new BoardLayout(board);
        explorer.Run(layout, layout.Pack(board));
        return Measured(layout, explorer, o);
    }

    private static List<PuzzleBlock> RandomBoard(GeneratorOptions o, SplitMix rng)
    {
        var blocks = new List<PuzzleBlock> { new(rng.Below(Board.GoalX), Board.MainRow, 2, true) };
        var target = o.MinBlocks + rng.Below(o.MaxBlocks - o.MinBlocks + 1);
        for (var tries = 0; blocks.Count < target && tries < 200; tries++)
        {
            TryAdd(blocks, rng);
        }
        return blocks;
    }

    private static List<PuzzleBlock>? Mutate(GeneratorOptions o, List<PuzzleBlock> blocks, SplitMix rng)
    {
        var next = new List<PuzzleBlock>(blocks);
        var roll = rng.Unit();
        var canAdd = next.Count < o.MaxBlocks;
        var canRemove = next.Count > o.MinBlocks && next.Count > 1;
        if (roll < 0.3 && canAdd)
        {
            return TryAdd(next, rng) ? next : null;
        }
        if (roll < 0.6 && canRemove)
        {
            next.RemoveAt(1 + rng.Below(next.Count - 1));
            return next;
        }
        if (next.Count > 1)
        {
            next.RemoveAt(1 + rng.Below(next.Count - 1));
        }
        return TryAdd(next, rng) ? next : null;
    }

    /// <summary>Adds one random block on free cells; none lies across the main block's row, where it could only block the exit.</summary>
    private static bool TryAdd(List<PuzzleBlock> blocks, SplitMix rng)
    {
        ulong occupied = 0;
        foreach (var b in blocks)
        {
            occupied |= Cells(b);
        }
        for (var tries = 0; tries < 30; tries++)
        {
            var horizontal = rng.Below(2) == 0;
            var length = rng.Unit() < 0.7 ? 2 : 3;
            var lane = rng.Below(Board.Size);
            if (horizontal && lane == Board.MainRow)
            {
                continue;
            }
            var along = rng.Below(Board.Size - length + 1);
            var block = horizontal ? new PuzzleBlock(along, lane, length, true) : new PuzzleBlock(lane, along, length, false);
            if ((Cells(block) & occupied) == 0)
            {
                blocks.Add(block);
                return true;
            }
        }
        return false;
    }

    private static ulong Cells(PuzzleBlock b)
    {
        ulong mask = 0;
        for (var k = 0; k < b.Length; k++)
        {
            var x = b.Horizontal ? b.X + k : b.X;
            var y = b.Horizontal ? b.Y : b.Y + k;
            mask |= 1UL << (y * Board.Size + x);
        }
        return mask;
    }
}
