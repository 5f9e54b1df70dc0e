namespace SlideOut.Puzzles;

/// <summary>
/// How hard a level is: its optimal move count, and within equal counts the number of states of its connected
/// set — the more positions the player can wander into, the harder the right line is to find.
/// </summary>
public readonly record struct LevelDifficulty(int Moves, int States) : IComparable<LevelDifficulty>
{
    public int CompareTo(LevelDifficulty other)
    {
        var c = Moves.CompareTo(other.Moves);
        return c != 0 ? c : States.CompareTo(other.States);
    }

    public static bool operator <(LevelDifficulty a, LevelDifficulty b) => a.CompareTo(b) < 0;

    public static bool operator >(LevelDifficulty a, LevelDifficulty b) => a.CompareTo(b) > 0;

    public static bool operator <=(LevelDifficulty a, LevelDifficulty b) => a.CompareTo(b) <= 0;

    public static bool operator >=(LevelDifficulty a, LevelDifficulty b) => a.CompareTo(b) >= 0;

    public override string ToString() => $"{Moves} moves, {States} states";
}
