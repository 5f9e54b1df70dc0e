namespace SlideOut.Tests.Architecture.CircleFixture.Below;

/// <summary>Used by one side and using nobody: not part of the circle.</summary>
public static class BelowValue
{
    public const int One = 1;

    public static int Two() => One + 1;
}
