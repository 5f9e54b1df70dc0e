namespace SlideOut.Puzzles;

/// <summary>
/// Open-addressing map from packed state to an index, reused across searches so that a search allocates only
/// when it meets a larger set than any before it.
/// </summary>
internal sealed class StateTable
{
    // Packed states use at most 54 bits; the top bit marks a used slot so that state 0 can be stored.
    private const ulong Used = 1UL << 63;

    private ulong[] keys;
    private int[] values;
    private int mask;
    private int shift;
    private int count;
    private int limit;

    public StateTable(int capacity = 1 << 12)
    {
        var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, capacity));
        keys = new ulong[size];
        values = new int[size];
        mask = size - 1;
        shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
        limit = size / 2;
    }

    public int Count => count;

    public long Bytes => keys.LongLength * sizeof(ulong) + values.LongLength * sizeof(int);

    public void Clear()
    {
        Array.Clear(keys);
        count = 0;
    }

    /// <summary>Adds the state with <paramref name="value"/> and returns −1, or returns the value it already has.</summary>
    public int AddOrGet(ulong state, int value)
    {
        if (count >= limit)
        {
            Grow();
        }
        var key = state | Used;
        var slot = Slot(key);
        while (true)
        {
            var k = keys[slot];
            if (k == 0)
            {
                keys[slot] = key;
                values[slot] = value;
                count++;
                return -1;
            }
            if (k == key)
            {
                return values[slot];
            }
            slot = (slot + 1) & mask;
        }
    }

    public int Get(ulong state)
    {
        var key = state | Used;
        var slot = Slot(key);
        while (true)
        {
            var k = keys[slot];
            if (k == key)
            {
                return values[slot];
            }
            if (k == 0)
            {
                return -1;
            }
            slot = (slot + 1) & mask;
        }
    }

    private int Slot(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> shift);

    private void Grow()
    {
        var oldKeys = keys;
        var oldValues = values;
        keys = new ulong[oldKeys.Length * 2];
        values = new int[oldKeys.Length * 2];
        mask = keys.Length - 1;
        shift = 64 - System.Numerics.BitOperations.Log2((uint)keys.Length);
        limit = keys.Length / 2;
        for (var i = 0; i < oldKeys.Length; i++)
        {
            var key = oldKeys[i];
            if (key == 0)
            {
                continue;
            }
            var slot = Slot(key);
            while (keys[slot] != 0)
            {
                slot = (slot + 1) & mask;
            }
            keys[slot] = key;
            values[slot] = oldValues[i];
        }
    }
}
