using System.Collections;

namespace SlideOut.Engine;

/// <summary>A running routine, owned by a component; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner;
    internal WaitKind Kind;
    internal float ResumeAt;
    internal int SetFrame;
    internal object? WaitObject;
    internal bool Done;

    // A delayed call of the runner's own: never handed out, so it can go back to the pool when it ends.
    internal Action<object?>? Callback;
    internal object? CallbackState;
    internal bool Pooled;

    internal Coroutine(Component owner) => Owner = owner;

    public bool IsRunning => !Done;

    internal void Stop()
    {
        Done = true;
        Stack.Clear();
    }

    internal enum WaitKind
    {
        NextFrame,
        ScaledSeconds,
        UnscaledSeconds,
        EndOfFrame,
        Custom,
        Routine,
    }
}
