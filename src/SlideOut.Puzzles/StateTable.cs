using System.Numerics;
using System.Runtime.CompilerServices;

namespace SlideOut.Puzzles;

/// <summary>
/// Open-addressing map from packed state to an index, reused across searches so that a search allocates only
/// when it meets a larger set than any before it.
/// </summary>
/// <remarks>
/// As in <see cref="StateSet"/>, the bits above the 54 of a packed state hold the stamp of the search that stored
/// the entry, so that starting a search costs nothing in proportion to the table's size.
/// </remarks>
internal sealed class StateTable
{
    private const int StampShift = 54;
    private const ulong StampUnit = 1UL << StampShift;
    private const ulong StampBits = ~(StampUnit - 1);

    private ulong[] _keys;
    private int[] _values;
    private ulong _stamp = StampUnit;
    private int _mask;
    private int _shift;
    private int _count;
    private int _limit;

    public StateTable(int capacity = 1 << 12)
    {
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, capacity));
        _keys = new ulong[size];
        _values = new int[size];
        _mask = size - 1;
        _shift = 64 - BitOperations.Log2((uint)size);
        _limit = size / 2;
    }

    public int Count => _count;

    public long Bytes => _keys.LongLength * sizeof(ulong) + _values.LongLength * sizeof(int);

    /// <summary>Empties the table in constant time (amortised): the next stamp makes every stored entry stale.</summary>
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

    /// <summary>Adds the state with <paramref name="value"/> and returns −1, or returns the value it already has.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int AddOrGet(ulong state, int value)
    {
        if (_count >= _limit)
        {
            Grow();
        }
        var current = _stamp;
        var key = state | current;
        var slot = Slot(state);
        while (true)
        {
            var k = _keys[slot];
            if (k == key)
            {
                return _values[slot];
            }
            if ((k & StampBits) != current)
            {
                _keys[slot] = key;
                _values[slot] = value;
                _count++;
                return -1;
            }
            slot = (slot + 1) & _mask;
        }
    }

    public int Get(ulong state)
    {
        var key = state | _stamp;
        var slot = Slot(state);
        while (true)
        {
            var k = _keys[slot];
            if (k == key)
            {
                return _values[slot];
            }
            if ((k & StampBits) != _stamp)
            {
                return -1;
            }
            slot = (slot + 1) & _mask;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Slot(ulong state) => (int)((state * 0x9E3779B97F4A7C15UL) >> _shift);

    private void Grow()
    {
        var oldKeys = _keys;
        var oldValues = _values;
        _keys = new ulong[oldKeys.Length * 2];
        _values = new int[oldKeys.Length * 2];
        _mask = _keys.Length - 1;
        _shift = 64 - BitOperations.Log2((uint)_keys.Length);
        _limit = _keys.Length / 2;
        for (var i = 0; i < oldKeys.Length; i++)
        {
            var key = oldKeys[i];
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
            _values[slot] = oldValues[i];
        }
    }
}
