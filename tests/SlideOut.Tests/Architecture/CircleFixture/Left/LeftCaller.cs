namespace SlideOut.Tests.Architecture.CircleFixture.Left;

/// <summary>Names the other side only in a method body.</summary>
public static class LeftCaller
{
    public static int Call() => Right.RightCallback.Count() + Below.BelowValue.Two();
}
