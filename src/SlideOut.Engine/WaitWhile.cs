/*
 * Keeps a routine waiting while its condition returns true, evaluating it at each read of
 * keepWaiting.
 */
namespace SlideOut.Engine;

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition;

    public override bool keepWaiting => _condition();
}
