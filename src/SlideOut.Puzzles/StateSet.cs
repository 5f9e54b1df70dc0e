using System.Numerics;
using System.Runtime.CompilerServices;

namespace SlideOut.Puzzles;

/// <summary>
/// Open-addressing set of packed states: keys only, so that the table the solver probes for every successor
/// stays small enough for the processor's caches.
/// </summary>
internal sealed class StateSet
{
    // Packed states use at most 54 bits; the top bit marks a used slot so that state 0 can be stored.
    private const ulong Used = 1UL << 63;

    private ulong[] keys;
    private int mask;
    private int shift;
    private int count;
    private int limit;

    public StateSet(int capacity = 1 << 13)
    {
        keys = [];
        Allocate((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, capacity)));
    }

    public long Bytes => keys.LongLength * sizeof(ulong);

    public void Clear()
    {
        Array.Clear(keys);
        count = 0;
    }

    /// <summary>Adds the state; false when it was already there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Add(ulong state)
    {
        if (count >= limit)
        {
            Grow();
        }
        var key = state | Used;
        var slot = (int)((key * 0x9E3779B97F4A7C15UL) >> shift);
        var table = keys;
        while (true)
        {
            var k = table[slot];
            if (k == key)
            {
                return false;
            }
            if (k == 0)
            {
                table[slot] = key;
                count++;
                return true;
            }
            slot = (slot + 1) & mask;
        }
    }

    private void Allocate(int size)
    {
        keys = new ulong[size];
        mask = size - 1;
        shift = 64 - BitOperations.Log2((uint)size);
        limit = size / 2;
    }

    private void Grow()
    {
        var old = keys;
        Allocate(old.Length * 2);
        foreach (var key in old)
        {
            if (key == 0)
            {
                continue;
            }
            var slot = (int)((key * 0x9E3779B97F4A7C15UL) >> shift);
            while (keys[slot] != 0)
            {
                slot = (slot + 1) & mask;
            }
            keys[slot] = key;
        }
    }
}
