namespace SlideOut.Engine;

/// <summary>The world's sprite renderers, kept in drawing order (sorting order, then creation).</summary>
internal sealed class SpriteRendererList
{
    private readonly List<SpriteRenderer> _items = new();
    private static readonly Comparison<SpriteRenderer> ByOrder = static (a, b) =>
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a._order.CompareTo(b._order);
    };

    public int Count => _items.Count;

    public SpriteRenderer this[int i] => _items[i];

    public void Add(SpriteRenderer s) => _items.Add(s);

    public void Remove(SpriteRenderer s) => _items.Remove(s);

    /// <summary>Sorts only when out of order, so a steady frame does no work beyond one pass.</summary>
    public void Sort()
    {
        for (int i = 1; i < _items.Count; i++)
        {
            if (ByOrder(_items[i - 1], _items[i]) > 0)
            {
                _items.Sort(ByOrder);
                return;
            }
        }
    }
}
