namespace SlideOut.Puzzles;

/// <summary>
/// The connected set of a position: all states reachable from it, with each state's distance (in moves) from
/// the goal. State 0 is the position explored.
/// </summary>
/// <remarks>
/// The key and the farthest boards are worked out on first use (each in time proportional to the set), so that
/// an exploration that needs only distances costs no more than its search. Concurrent first uses may both work
/// them out; they get the same result.
/// </remarks>
public sealed class Cluster
{
    private readonly Board _board;
    private readonly ulong[] _states;
    private readonly int[] _distances;
    private BoardLayout? _layout;
    private Derived? _derived;

    internal Cluster(Board board, ulong[] states, int[] distances, int goalCount, int maxDistance)
    {
        this._board = board;
        this._states = states;
        this._distances = distances;
        GoalCount = goalCount;
        MaxDistance = maxDistance;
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
    public IReadOnlyList<Board> FarthestStates => Derive().Farthest;

    /// <summary>One farthest state, chosen independently of block order and of the position explored; null when unsolvable.</summary>
    public Board? Farthest
    {
        get
        {
            var index = Derive().FarthestIndex;
            return index < 0 ? null : StateAt(index);
        }
    }

    /// <summary>
    /// Identifies the set whatever its state or record order: two positions have the same key exactly when one
    /// can be reached from the other.
    /// </summary>
    public UInt128 Key => Derive().Key;

    public Board StateAt(int index) => Layout.Unpack(_states[index]);

    /// <summary>Distance of state <paramref name="index"/> from the goal, −1 when it cannot reach it.</summary>
    public int DistanceAt(int index) => _distances[index];

    private BoardLayout Layout => _layout ??= new BoardLayout(_board);

    private Derived Derive()
    {
        if (_derived is { } done)
        {
            return done;
        }
        var layout = Layout;
        var farthest = new List<Board>();
        var farthestIndex = -1;
        if (MaxDistance >= 0)
        {
            for (var i = 0; i < _states.Length; i++)
            {
                if (_distances[i] == MaxDistance)
                {
                    farthest.Add(layout.Unpack(_states[i]));
                }
            }
            farthestIndex = ClusterExplorer.FarthestIndexOf(layout, _states, _distances, MaxDistance);
        }
        return _derived = new Derived(ClusterExplorer.KeyOf(layout, _states), farthest, farthestIndex);
    }

    private sealed record Derived(UInt128 Key, IReadOnlyList<Board> Farthest, int FarthestIndex);
}
