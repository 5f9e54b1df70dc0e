namespace SlideOut.Puzzles;

/// <summary>A broken rule found by <see cref="PackVerifier"/>: the pack, the 1-based level (0 for the pack as a whole), the rule and what is wrong.</summary>
public sealed record PackIssue(string Pack, int Level, string Rule, string Message)
{
    public override string ToString() => $"pack={Pack} level={Level} rule={Rule}: {Message}";
}
