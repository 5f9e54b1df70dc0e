namespace SlideOut.Puzzles;

/// <summary>
/// The connected set of a position: all states reachable from it, with each state's distance (in moves) from
/// the goal. State 0 is the position explored.
/// </summary>
public sealed class Cluster
{
    private readonly BoardLayout _layout;
    private readonly ulong[] _states;
    private readonly int[] _distances;
    private readonly int _farthestIndex;

    internal Cluster(BoardLayout layout, ulong[] states, int[] distances, int goalCount, int maxDistance,
        IReadOnlyList<Board> farthest, int farthestIndex, UInt128 key)
    {
        this._layout = layout;
        this._states = states;
        this._distances = distances;
        this._farthestIndex = farthestIndex;
        GoalCount = goalCount;
        MaxDistance = maxDistance;
        FarthestStates = farthest;
        Key = key;
    }

    public int StateCount => _states.Length;

    /// <summary>States of the set in which the main block stands at the exit.</summary>
    public int GoalCount { get; }

    public bool IsSolvable => MaxDistance >= 0;

    /// <summary>Optimal moves from the explored position, −1 when it has no solution.</summary>
    public int StartDistance => _distances[0];

    /// <summary>Optimal moves from the hardest start of the set, −1 when the set holds no solution.</summary>
    public int MaxDistance { get; }

    /// <summary>Every state whose distance is <see cref="MaxDistance"/>.</summary>
    public IReadOnlyList<Board> FarthestStates { get; }

    /// <summary>One farthest state, chosen independently of block order and of the position explored; null when unsolvable.</summary>
    public Board? Farthest => _farthestIndex < 0 ? null : _layout.Unpack(_states[_farthestIndex]);

    /// <summary>
    /// Identifies the set whatever its state or record order: two positions have the same key exactly when one
    /// can be reached from the other.
    /// </summary>
    public UInt128 Key { get; }

    public Board StateAt(int index) => _layout.Unpack(_states[index]);

    /// <summary>Distance of state <paramref name="index"/> from the goal, −1 when it cannot reach it.</summary>
    public int DistanceAt(int index) => _distances[index];
}
