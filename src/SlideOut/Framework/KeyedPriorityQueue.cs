/*
 * Keeps keyed values ordered by priority in an array heap, with a dictionary from each key to its
 * slot. Enqueue and Remove sift nodes up or down, and each move must update the dictionary too, or
 * later removals by key would hit the wrong slot. Changes of the front value are reported through
 * FirstElementChanged after the heap has been put back in order.
 */
namespace SlideOut.Framework;

/// <summary>
/// A binary min-heap with a key index: every element can be found and removed by its key in logarithmic time.
/// Slot 0 holds a placeholder; elements occupy slots 1..Count. Equal priorities count as "higher", so a new
/// element rises above equal ones on its path and a sifted element sinks below equal children.
/// </summary>
public class KeyedPriorityQueue<K, V, P> where K : notnull
{
    private HeapNode<K, V, P>[] heap = new HeapNode<K, V, P>[8];
    /// <summary>
    /// Slots opened so far, slot 0 included. It does not shrink on removal, so a slot that was
    /// freed is taken again without growing the array.
    /// </summary>
    private int heapLength = 1;
    private static readonly HeapNode<K, V, P> placeHolder = default;
    private readonly IComparer<P> priorityComparer = Comparer<P>.Default;
    private readonly Dictionary<K, int> map = new();
    private int size;
    private static readonly EqualityComparer<V> valueComparer = EqualityComparer<V>.Default;

    /// <summary>
    /// Enqueue and Remove raise this only when the head value differs; Dequeue raises it on each
    /// call, even on an empty queue, with a default old head. Clear does not raise it.
    /// </summary>
    public event EventHandler<KeyedPriorityQueueHeadChangedEventArgs<V>>? FirstElementChanged;

    public int Count => size;

    /// <summary>
    /// A snapshot in heap order, not sorted: only the first entry has a known rank. Index i matches
    /// index i of Values while the queue is unchanged.
    /// </summary>
    public IReadOnlyList<K> Keys
    {
        get
        {
            var r = new K[size];
            for (int i = 0; i < size; i++) r[i] = heap[i + 1].Key;
            return r;
        }
    }

    public IReadOnlyList<V> Values
    {
        get
        {
            var r = new V[size];
            for (int i = 0; i < size; i++) r[i] = heap[i + 1].Value;
            return r;
        }
    }

    /// <summary>True when <paramref name="p1"/> stands before or level with <paramref name="p2"/>.</summary>
    protected virtual bool IsHigher(P p1, P p2) => priorityComparer.Compare(p1, p2) <= 0;

    public void Enqueue(K key, V value, P priority)
    {
        // A key is held once, so enqueuing it again replaces its value and priority. If it was the
        // head, the event can fire for the removal and again for the insertion.
        if (map.ContainsKey(key)) Remove(key);
        V? oldHead = size > 0 ? heap[1].Value : default;
        size++;
        int i = size;
        if (i == heapLength)
        {
            if (heapLength == heap.Length) Array.Resize(ref heap, heap.Length * 2);
            heap[heapLength++] = placeHolder;
        }
        i = SiftUp(i, priority);
        heap[i] = new HeapNode<K, V, P>(key, value, priority);
        map[key] = i;
        RaiseIfHeadChanged(oldHead);
    }

    public V? Dequeue()
    {
        V? result = size > 0 ? DequeueImpl() : default;
        FirstElementChanged?.Invoke(this, new KeyedPriorityQueueHeadChangedEventArgs<V>(default, size > 0 ? heap[1].Value : default));
        return result;
    }

    private V DequeueImpl()
    {
        V result = heap[1].Value;
        map.Remove(heap[1].Key);
        // The last leaf fills the root and then sinks. With one element this copies slot 1 onto
        // itself before it is cleared.
        heap[1] = heap[size];
        heap[size] = placeHolder;
        size--;
        if (size > 0)
        {
            map[heap[1].Key] = 1;
            Heapify(1);
        }
        return result;
    }

    public V? Peek() => size > 0 ? heap[1].Value : default;

    public V? Remove(K key)
    {
        if (size == 0 || !map.TryGetValue(key, out int idx)) return default;
        V oldHead = heap[1].Value;
        V result = heap[idx].Value;
        // Swapping with the last slot leaves no hole. Swap also writes an index entry for the
        // removed key, so that entry is deleted afterwards.
        Swap(idx, size);
        heap[size] = placeHolder;
        size--;
        if (idx <= size)
        {
            // The moved leaf may come from another branch and outrank its new parent: under a
            // parent of 10, a leaf of 4 must rise, while one of 20 can only stay or sink.
            if (idx > 1 && IsHigher(heap[idx].Priority, heap[idx / 2].Priority))
            {
                var node = heap[idx];
                int to = SiftUp(idx, node.Priority);
                heap[to] = node;
                map[node.Key] = to;
            }
            else
            {
                Heapify(idx);
            }
        }
        RaiseIfHeadChanged(oldHead);
        map.Remove(key);
        return result;
    }

    /// <summary>Pre-order search from the head, skipping subtrees whose priority comes after <paramref name="priority"/>.</summary>
    public V? FindByPriority(P priority, Predicate<V> match)
    {
        return Find(1, priority, match, out V? found) ? found : default;
    }

    private bool Find(int i, P priority, Predicate<V> match, out V? found)
    {
        found = default;
        // A parent is never behind its children, so once a node comes after the limit its whole
        // subtree does. The first match in pre-order need not be the highest-ranked one.
        if (i > size || !IsHigher(heap[i].Priority, priority)) return false;
        if (match(heap[i].Value))
        {
            found = heap[i].Value;
            return true;
        }
        return Find(2 * i, priority, match, out found) || Find(2 * i + 1, priority, match, out found);
    }

    public void Clear()
    {
        heap = new HeapNode<K, V, P>[8];
        heap[0] = placeHolder;
        heapLength = 1;
        map.Clear();
        size = 0;
    }

    /// <summary>Moves parents down while <paramref name="priority"/> is higher; returns the free slot.</summary>
    private int SiftUp(int i, P priority)
    {
        // Only displaced parents are written; the caller stores the node and its index entry in
        // the returned slot. Priority 1 entering slot 5 above 4 (slot 2) and 3 (slot 1) shifts
        // both down and gets slot 1.
        while (i > 1)
        {
            int p = i / 2;
            if (!IsHigher(priority, heap[p].Priority)) break;
            heap[i] = heap[p];
            map[heap[i].Key] = i;
            i = p;
        }
        return i;
    }

    private void Heapify(int i)
    {
        while (true)
        {
            int l = 2 * i, r = l + 1, best = i;
            if (l <= size && IsHigher(heap[l].Priority, heap[i].Priority)) best = l;
            // Compared with the best so far, so the right child wins when both children are equal.
            if (r <= size && IsHigher(heap[r].Priority, heap[best].Priority)) best = r;
            if (best == i) return;
            Swap(i, best);
            i = best;
        }
    }

    private void Swap(int a, int b)
    {
        if (a == b) return;
        (heap[a], heap[b]) = (heap[b], heap[a]);
        map[heap[a].Key] = a;
        map[heap[b].Key] = b;
    }

    private void RaiseIfHeadChanged(V? oldHead)
    {
        var handler = FirstElementChanged;
        if (handler == null) return;
        V? newHead = size > 0 ? heap[1].Value : default;
        // Values are compared, not keys: a new head with an equal value raises nothing. An empty
        // queue counts as the default value.
        if (!valueComparer.Equals(newHead!, oldHead!)) handler(this, new KeyedPriorityQueueHeadChangedEventArgs<V>(oldHead, newHead));
    }
}
