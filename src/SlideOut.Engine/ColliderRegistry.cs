using System.Runtime.CompilerServices;

namespace SlideOut.Engine;

/// <summary>The colliders of one world, in creation order.</summary>
internal sealed class ColliderRegistry
{
    private static readonly ConditionalWeakTable<World, ColliderRegistry> PerWorld = new();
    // The last world asked about on this thread with its own: threads running other worlds keep theirs.
    [ThreadStatic] private static World? _lastWorld;
    [ThreadStatic] private static ColliderRegistry? _lastItem;

    private readonly List<Collider2D> _items = new();

    public static ColliderRegistry Of(World world)
    {
        if (ReferenceEquals(world, _lastWorld)) return _lastItem!;
        var reg = PerWorld.GetValue(world, static _ => new ColliderRegistry());
        _lastWorld = world;
        _lastItem = reg;
        return reg;
    }

    public int Count => _items.Count;

    public Collider2D this[int i] => _items[i];

    public void Add(Collider2D c) => _items.Add(c);

    public void Remove(Collider2D c) => _items.Remove(c);
}
