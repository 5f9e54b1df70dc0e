namespace SlideOut.Engine.Assets;

/// <summary>
/// Work started now and finished by the frame loop: <see cref="isDone"/> turns true (and <see cref="completed"/>
/// fires) in the early phase of a later frame, so results reach callers at a well-defined point of the frame.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }

    /// <summary>0 while waiting, 1 once done.</summary>
    public float progress { get; private set; }

    /// <summary>Raised once when the operation is done; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Performs the work of the operation; runs on the main thread from the frame loop.</summary>
    internal virtual void Execute() { }

    internal void Finish()
    {
        if (isDone) return;
        try { Execute(); }
        catch (Exception ex) { EngineConsole.LogException(ex); }
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        try { handlers(this); }
        catch (Exception ex) { EngineConsole.LogException(ex); }
    }

    /// <summary>Queues the operation for the next frame of the current world.</summary>
    internal void Schedule() => AssetFrameLoop.Enqueue(this);
}
