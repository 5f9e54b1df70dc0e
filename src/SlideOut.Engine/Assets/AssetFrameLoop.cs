using System.Runtime.CompilerServices;

namespace SlideOut.Engine.Assets;

/// <summary>
/// Finishes queued asynchronous asset work once per frame (early phase). Work queued during a frame finishes in
/// the next one, so an asynchronous load never completes inside the call that started it.
/// </summary>
internal static class AssetFrameLoop
{
    // Each world's queue, ticked by that world's frame.
    private static readonly ConditionalWeakTable<World, List<AsyncOperation>> PerWorld = new();

    public static void Enqueue(AsyncOperation op)
    {
        var world = World.Current;
        var pending = PerWorld.GetValue(world, static w =>
        {
            var list = new List<AsyncOperation>();
            w.RegisterSystem(FramePhase.EarlyUpdate, () => Tick(list));
            return list;
        });
        pending.Add(op);
    }

    private static void Tick(List<AsyncOperation> pending)
    {
        if (pending.Count == 0) return;
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var op in batch) op.Finish();
    }

    public static int PendingCount => World.CurrentOrNull is { } w && PerWorld.TryGetValue(w, out var pending) ? pending.Count : 0;
}
