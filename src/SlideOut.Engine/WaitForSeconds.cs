namespace SlideOut.Engine;

/// <summary>Waits the given seconds of scaled game time (it stops while the game clock is paused).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;

    public WaitForSeconds(float seconds) => this.seconds = seconds;
}
