namespace SlideOut.Puzzles;

/// <summary>
/// One step of a solution text, with the members "blockIndex" and "numberMove": the block's record index (0 is
/// the main block) and the signed distance along its axis, positive to the right or upwards.
/// </summary>
public readonly record struct SolutionStep(int BlockIndex, int NumberMove)
{
    public Move ToMove() => new(BlockIndex, NumberMove);
}
