using System.Numerics;
using System.Runtime.CompilerServices;

namespace SlideOut.Puzzles;

/// <summary>
/// Open-addressing set of packed states: keys only, so that the table the solver probes for every successor
/// stays small enough for the processor's caches.
/// </summary>
/// <remarks>
/// Packed states use at most 54 bits; the 10 bits above hold the stamp of the search that stored the entry. A new
/// search moves to the next stamp, so entries of earlier searches read as empty and the table is not cleared:
/// the fixed cost of a search no longer grows with the largest search the set has served. Only when the stamps
/// run out (once every 1,023 searches) is the table wiped.
/// </remarks>
internal sealed class StateSet
{
    private const int StampShift = 54;
    private const ulong StampUnit = 1UL << StampShift;
    private const ulong StampBits = ~(StampUnit - 1);

    private ulong[] _keys;
    private ulong _stamp = StampUnit;
    private int _mask;
    private int _shift;
    private int _count;
    private int _limit;

    public StateSet(int capacity = 1 << 13)
    {
        _keys = [];
        Allocate((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, capacity)));
    }

    public long Bytes => _keys.LongLength * sizeof(ulong);

    public int Count => _count;

    /// <summary>Empties the set in constant time (amortised): the next stamp makes every stored entry stale.</summary>
    public void Clear()
    {
        _count = 0;
        if ((_stamp & StampBits) == StampBits)
        {
            Array.Clear(_keys);
            _stamp = StampUnit;
        }
        else
        {
            _stamp += StampUnit;
        }
    }

    /// <summary>Adds the state; false when it was already there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Add(ulong state)
    {
        if (_count >= _limit)
        {
            Grow();
        }
        var current = _stamp;
        var key = state | current;
        var slot = Slot(state);
        var table = _keys;
        while (true)
        {
            var k = table[slot];
            if (k == key)
            {
                return false;
            }
            if ((k & StampBits) != current)
            {
                table[slot] = key;
                _count++;
                return true;
            }
            slot = (slot + 1) & _mask;
        }
    }

    public bool Contains(ulong state)
    {
        var current = _stamp;
        var key = state | current;
        var slot = Slot(state);
        while (true)
        {
            var k = _keys[slot];
            if (k == key)
            {
                return true;
            }
            if ((k & StampBits) != current)
            {
                return false;
            }
            slot = (slot + 1) & _mask;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Slot(ulong state) => (int)((state * 0x9E3779B97F4A7C15UL) >> _shift);

    private void Allocate(int size)
    {
        _keys = new ulong[size];
        _mask = size - 1;
        _shift = 64 - BitOperations.Log2((uint)size);
        _limit = size / 2;
    }

    private void Grow()
    {
        var old = _keys;
        Allocate(old.Length * 2);
        foreach (var key in old)
        {
            if ((key & StampBits) != _stamp)
            {
                continue;
            }
            var slot = Slot(key & ~StampBits);
            while (_keys[slot] != 0)
            {
                slot = (slot + 1) & _mask;
            }
            _keys[slot] = key;
        }
    }
}
