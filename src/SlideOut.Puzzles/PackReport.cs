namespace SlideOut.Puzzles;

/// <summary>The result of verifying a folder of packs.</summary>
public sealed record PackReport(IReadOnlyList<PackSummary> Packs, IReadOnlyList<PackIssue> Issues)
{
    public int Levels => Packs.Sum(p => p.Levels);

    public bool Passed => Issues.Count == 0;
}
