/*
 * Keeps a routine waiting while its condition returns false, evaluating it at each read of
 * keepWaiting.
 */
namespace SlideOut.Engine;

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    public override bool keepWaiting => !_condition();
}
