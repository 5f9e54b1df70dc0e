namespace SlideOut.Engine;

/// <summary>Resumes after the frame has been drawn (the moment to capture the screen).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}
