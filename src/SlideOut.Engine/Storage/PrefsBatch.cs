namespace SlideOut.Engine.Storage;

/// <summary>The writes of one event, committed together when disposed (see <see cref="Prefs.Batch"/>).</summary>
public sealed class PrefsBatch : IDisposable
{
    private bool _done;

    internal PrefsBatch()
    {
    }

    public void Dispose()
    {
        if (_done) return;
        _done = true;
        Prefs.EndBatch();
    }
}
