using System.Numerics;
using System.Runtime.CompilerServices;

namespace SlideOut.Puzzles;

/// <summary>
/// Open-addressing set of state ranks below 2³² − 1 in 32-bit slots: half the size of <see cref="StateSet"/>,
/// so that the table of a hard position fits the processor's second-level cache.
/// </summary>
internal sealed class RankSet
{
    private uint[] keys;
    private int mask;
    private int shift;
    private int count;
    private int limit;

    public RankSet(int capacity)
    {
        keys = [];
        Allocate((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, capacity)));
    }

    public long Bytes => keys.LongLength * sizeof(uint);

    public void Clear()
    {
        Array.Clear(keys);
        count = 0;
    }

    /// <summary>Adds the rank (below <see cref="uint.MaxValue"/>); false when it was already there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Add(ulong rank)
    {
        if (count >= limit)
        {
            Grow();
        }
        // Slot value 0 means empty, so ranks are stored plus one.
        var key = (uint)rank + 1;
        var slot = (int)((key * 0x9E3779B1u) >> shift);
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
        keys = new uint[size];
        mask = size - 1;
        shift = 32 - BitOperations.Log2((uint)size);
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
            var slot = (int)((key * 0x9E3779B1u) >> shift);
            while (keys[slot] != 0)
            {
                slot = (slot + 1) & mask;
            }
            keys[slot] = key;
        }
    }
}
