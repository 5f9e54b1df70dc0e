using System.Runtime.CompilerServices;

namespace SlideOut.Engine;

/// <summary>The colliders of one world, in creation order.</summary>
internal sealed class ColliderRegistry
{
    private static readonly ConditionalWeakTable<World, ColliderRegistry> PerWorld = new();
    private static World? _lastWorld;
    private static ColliderRegistry? _lastRegistry;

    private readonly List<Collider2D> _items = new();

    public static ColliderRegistry Of(World world)
    {
        if (ReferenceEquals(world, _lastWorld)) return _lastRegistry!;
        var reg = PerWorld.GetValue(world, static _ => new ColliderRegistry());
        _lastWorld = world;
        _lastRegistry = reg;
        return reg;
    }

    public int Count => _items.Count;

    public Collider2D this[int i] => _items[i];

    public void Add(Collider2D c) => _items.Add(c);

    public void Remove(Collider2D c) => _items.Remove(c);
}
