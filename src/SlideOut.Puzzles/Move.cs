namespace SlideOut.Puzzles;

/// <summary>
/// One move: block <see cref="BlockIndex"/> (its index in the board's block list, 0 the main block) slides
/// <see cref="Distance"/> cells along its axis, positive to the right or upwards.
/// </summary>
public readonly record struct Move(int BlockIndex, int Distance)
{
    public override string ToString() => $"{BlockIndex}{(Distance > 0 ? "+" : "")}{Distance}";
}
