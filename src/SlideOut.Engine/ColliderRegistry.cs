using System.Runtime.CompilerServices;

namespace SlideOut.Engine;

/// <summary>The colliders of one world, in creation order.</summary>
internal sealed class ColliderRegistry
{
    private static readonly ConditionalWeakTable<World, ColliderRegistry> PerWorld = new();
    // The last world asked about with its own, in one object, so threads running other worlds never mix a pair.
    private static Last? _last;

    private sealed record Last(World World, ColliderRegistry Item);

    private readonly List<Collider2D> _items = new();

    public static ColliderRegistry Of(World world)
    {
        if (_last is { } last && ReferenceEquals(last.World, world)) return last.Item;
        var reg = PerWorld.GetValue(world, static _ => new ColliderRegistry());
        _last = new Last(world, reg);
        return reg;
    }

    public int Count => _items.Count;

    public Collider2D this[int i] => _items[i];

    public void Add(Collider2D c) => _items.Add(c);

    public void Remove(Collider2D c) => _items.Remove(c);
}
