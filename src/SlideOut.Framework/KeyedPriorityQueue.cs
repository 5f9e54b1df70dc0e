namespace SlideOut.Framework;

/// <summary>
/// A binary min-heap with a key index: every element can be found and removed by its key in logarithmic time.
/// Slot 0 holds a placeholder; elements occupy slots 1..Count. Equal priorities count as "higher", so a new
/// element rises above equal ones on its path and a sifted element sinks below equal children.
/// </summary>
public class KeyedPriorityQueue<K, V, P> where K : notnull
{
    // The key index gives a handle whose current slot lives in slotOf, so sifting writes one array cell
    // instead of re-hashing the key at every step.
    private struct Entry
    {
        public HeapNode<K, V, P> Node;
        public int Handle;
    }

    private Entry[] heap = new Entry[8];
    private int _heapLength = 1;
    private static readonly HeapNode<K, V, P> placeHolder = default;
    private readonly IComparer<P> priorityComparer = Comparer<P>.Default;
    private readonly Dictionary<K, int> map = new();
    private int[] _slotOf = new int[8];
    private int[] _freeHandles = new int[8];
    private int _freeCount;
    private int _handleCount;
    private int size;
    private readonly bool _customOrder;
    private static readonly EqualityComparer<V> ValueComparer = EqualityComparer<V>.Default;

    public event EventHandler<KeyedPriorityQueueHeadChangedEventArgs<V>>? FirstElementChanged;

    public KeyedPriorityQueue()
    {
        _customOrder = GetType() != typeof(KeyedPriorityQueue<K, V, P>);
        heap[0].Node = placeHolder;
    }

    public int Count => size;

    public IReadOnlyList<K> Keys
    {
        get
        {
            var r = new K[size];
            for (int i = 0; i < size; i++) r[i] = heap[i + 1].Node.Key;
            return r;
        }
    }

    public IReadOnlyList<V> Values
    {
        get
        {
            var r = new V[size];
            for (int i = 0; i < size; i++) r[i] = heap[i + 1].Node.Value;
            return r;
        }
    }

    /// <summary>True when <paramref name="p1"/> stands before or level with <paramref name="p2"/>.</summary>
    protected virtual bool IsHigher(P p1, P p2) => priorityComparer.Compare(p1, p2) <= 0;

    private bool Higher(P p1, P p2)
    {
        if (_customOrder) return IsHigher(p1, p2);
        // The usual numeric priorities compare directly; the JIT folds these type tests away.
        if (typeof(P) == typeof(ulong)) return (ulong)(object)p1! <= (ulong)(object)p2!;
        if (typeof(P) == typeof(long)) return (long)(object)p1! <= (long)(object)p2!;
        if (typeof(P) == typeof(uint)) return (uint)(object)p1! <= (uint)(object)p2!;
        if (typeof(P) == typeof(int)) return (int)(object)p1! <= (int)(object)p2!;
        return Comparer<P>.Default.Compare(p1, p2) <= 0;
    }

    public void Enqueue(K key, V value, P priority)
    {
        int handle = TakeHandle();
        if (!map.TryAdd(key, handle))
        {
            Remove(key);
            map.Add(key, handle);
        }
        V? oldHead = size > 0 ? heap[1].Node.Value : default;
        size++;
        int i = size;
        if (i == _heapLength)
        {
            if (_heapLength == heap.Length) Array.Resize(ref heap, heap.Length * 2);
            heap[_heapLength++] = new Entry { Node = placeHolder };
        }
        i = SiftUp(i, priority);
        heap[i] = new Entry { Node = new HeapNode<K, V, P>(key, value, priority), Handle = handle };
        _slotOf[handle] = i;
        RaiseIfHeadChanged(oldHead);
    }

    public V? Dequeue()
    {
        V? result = size > 0 ? DequeueImpl() : default;
        FirstElementChanged?.Invoke(this, new KeyedPriorityQueueHeadChangedEventArgs<V>(default, size > 0 ? heap[1].Node.Value : default));
        return result;
    }

    private V DequeueImpl()
    {
        V result = heap[1].Node.Value;
        map.Remove(heap[1].Node.Key);
        FreeHandle(heap[1].Handle);
        var last = heap[size];
        heap[size] = new Entry { Node = placeHolder };
        size--;
        if (size > 0) SiftDown(1, last);
        return result;
    }

    public V? Peek() => size > 0 ? heap[1].Node.Value : default;

    public V? Remove(K key)
    {
        if (size == 0 || !map.Remove(key, out int handle)) return default;
        int idx = _slotOf[handle];
        V oldHead = heap[1].Node.Value;
        V result = heap[idx].Node.Value;
        Swap(idx, size);
        heap[size] = new Entry { Node = placeHolder };
        size--;
        if (idx <= size)
        {
            if (idx > 1 && Higher(heap[idx].Node.Priority, heap[idx / 2].Node.Priority))
            {
                var e = heap[idx];
                int to = SiftUp(idx, e.Node.Priority);
                heap[to] = e;
                _slotOf[e.Handle] = to;
            }
            else
            {
                SiftDown(idx, heap[idx]);
            }
        }
        RaiseIfHeadChanged(oldHead);
        FreeHandle(handle);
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
        if (i > size || !Higher(heap[i].Node.Priority, priority)) return false;
        if (match(heap[i].Node.Value))
        {
            found = heap[i].Node.Value;
            return true;
        }
        return Find(2 * i, priority, match, out found) || Find(2 * i + 1, priority, match, out found);
    }

    public void Clear()
    {
        heap = new Entry[8];
        heap[0].Node = placeHolder;
        _heapLength = 1;
        map.Clear();
        _freeCount = 0;
        _handleCount = 0;
        size = 0;
    }

    /// <summary>Moves parents down while <paramref name="priority"/> is higher; returns the free slot.</summary>
    private int SiftUp(int i, P priority)
    {
        while (i > 1)
        {
            int p = i >> 1;
            if (!Higher(priority, heap[p].Node.Priority)) break;
            heap[i] = heap[p];
            _slotOf[heap[i].Handle] = i;
            i = p;
        }
        return i;
    }

    /// <summary>
    /// Sinks <paramref name="e"/> from slot <paramref name="i"/>: a child of equal priority is taken, and between two
    /// equal children the right one (the same result as swapping step by step, with one write per level).
    /// </summary>
    private void SiftDown(int i, Entry e)
    {
        P pr = e.Node.Priority;
        while (true)
        {
            int l = 2 * i, r = l + 1, best = i;
            ref P bestP = ref pr;
            if (l <= size && Higher(heap[l].Node.Priority, pr))
            {
                best = l;
                bestP = ref heap[l].Node.Priority;
            }
            if (r <= size && Higher(heap[r].Node.Priority, bestP)) best = r;
            if (best == i) break;
            heap[i] = heap[best];
            _slotOf[heap[i].Handle] = i;
            i = best;
        }
        heap[i] = e;
        _slotOf[e.Handle] = i;
    }

    private void Swap(int a, int b)
    {
        if (a == b) return;
        (heap[a], heap[b]) = (heap[b], heap[a]);
        _slotOf[heap[a].Handle] = a;
        _slotOf[heap[b].Handle] = b;
    }

    private int TakeHandle()
    {
        if (_freeCount > 0) return _freeHandles[--_freeCount];
        if (_handleCount == _slotOf.Length) Array.Resize(ref _slotOf, _slotOf.Length * 2);
        return _handleCount++;
    }

    private void FreeHandle(int handle)
    {
        if (_freeCount == _freeHandles.Length) Array.Resize(ref _freeHandles, _freeHandles.Length * 2);
        _freeHandles[_freeCount++] = handle;
    }

    private void RaiseIfHeadChanged(V? oldHead)
    {
        var handler = FirstElementChanged;
        if (handler == null) return;
        V? newHead = size > 0 ? heap[1].Node.Value : default;
        if (!ValueComparer.Equals(newHead!, oldHead!)) handler(this, new KeyedPriorityQueueHeadChangedEventArgs<V>(oldHead, newHead));
    }
}
