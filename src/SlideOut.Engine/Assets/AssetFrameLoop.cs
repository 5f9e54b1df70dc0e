namespace SlideOut.Engine.Assets;

/// <summary>
/// Finishes queued asynchronous asset work once per frame (early phase). Work queued during a frame finishes in
/// the next one, so an asynchronous load never completes inside the call that started it.
/// </summary>
internal static class AssetFrameLoop
{
    private static readonly List<AsyncOperation> Pending = new();
    private static World? _registeredOn;

    public static void Enqueue(AsyncOperation op)
    {
        var world = World.Current;
        if (!ReferenceEquals(_registeredOn, world))
        {
            world.RegisterSystem(FramePhase.EarlyUpdate, Tick);
            _registeredOn = world;
        }
        Pending.Add(op);
    }

    private static void Tick()
    {
        if (!ReferenceEquals(_registeredOn, World.Current) || Pending.Count == 0) return;
        var batch = Pending.ToArray();
        Pending.Clear();
        foreach (var op in batch) op.Finish();
    }

    public static int PendingCount => Pending.Count;
}
