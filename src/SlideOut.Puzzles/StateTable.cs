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

    private ulong[] keys;
    private int[] values;
    private ulong stamp = StampUnit;
    private int mask;
    private int shift;
    private int count;
    private int limit;

    public StateTable(int capacity = 1 << 12)
    {
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, capacity));
        keys = new ulong[size];
        values = new int[size];
        mask = size - 1;
        shift = 64 - BitOperations.Log2((uint)size);
        limit = size / 2;
    }

    public int Count => count;

    public long Bytes => keys.LongLength * sizeof(ulong) + values.LongLength * sizeof(int);

    /// <summary>Empties the table in constant time (amortised): the next stamp makes every stored entry stale.</summary>
    public void Clear()
    {
        count = 0;
        if ((stamp & StampBits) == StampBits)
        {
            Array.Clear(keys);
            stamp = StampUnit;
        }
        else
        {
            stamp += StampUnit;
        }
    }

    /// <summary>Adds the state with <paramref name="value"/> and returns −1, or returns the value it already has.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int AddOrGet(ulong state, int value)
    {
        if (count >= limit)
        {
            Grow();
        }
        var current = stamp;
        var key = state | current;
        var slot = Slot(state);
        while (true)
        {
            var k = keys[slot];
            if (k == key)
            {
                return values[slot];
            }
            if ((k & StampBits) != current)
            {
                keys[slot] = key;
                values[slot] = value;
                count++;
                return -1;
            }
            slot = (slot + 1) & mask;
        }
    }

    public int Get(ulong state)
    {
        var key = state | stamp;
        var slot = Slot(state);
        while (true)
        {
            var k = keys[slot];
            if (k == key)
            {
                return values[slot];
            }
            if ((k & StampBits) != stamp)
            {
                return -1;
            }
            slot = (slot + 1) & mask;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Slot(ulong state) => (int)((state * 0x9E3779B97F4A7C15UL) >> shift);

    private void Grow()
    {
        var oldKeys = keys;
        var oldValues = values;
        keys = new ulong[oldKeys.Length * 2];
        values = new int[oldKeys.Length * 2];
        mask = keys.Length - 1;
        shift = 64 - BitOperations.Log2((uint)keys.Length);
        limit = keys.Length / 2;
        for (var i = 0; i < oldKeys.Length; i++)
        {
            var key = oldKeys[i];
            if ((key & StampBits) != stamp)
            {
                continue;
            }
            var slot = Slot(key & ~StampBits);
            while (keys[slot] != 0)
            {
                slot = (slot + 1) & mask;
            }
            keys[slot] = key;
            values[slot] = oldValues[i];
        }
    }
}
