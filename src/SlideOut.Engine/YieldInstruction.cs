namespace SlideOut.Engine;

/// <summary>Base of the values a routine yields to wait.</summary>
public abstract class YieldInstruction
{
}
