namespace SlideOut.Engine;

/// <summary>A wait decided by code: the routine resumes in the first frame in which <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
