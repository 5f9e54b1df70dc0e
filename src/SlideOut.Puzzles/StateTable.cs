using System.Numerics;
using System.Runtime.CompilerServices;

namespace SlideOut.Puzzles;

/// <summary>
/// Open-addressing map from packed state to its index in the caller's list of states, reused across searches so
/// that a search allocates only when it meets a larger set than any before it.
/// </summary>
/// <remarks>
/// A slot holds only the index (low 24 bits, plus one) and the stamp of the search that stored it (high 8 bits);
/// the state itself is read back from the caller's list, which holds the indices 0, 1, 2 … in order. A search
/// uses only the front of the buffer, as much as it needs: it starts small and, when it fills it, takes four
/// times as much under a new stamp and stores its states there again from the list. So a small search touches a
/// few cache lines, and searches on many threads do not crowd each other out of the shared cache with tables
/// sized for the largest set any of them met. Entries of earlier searches and views read as empty by their stamp;
/// when the stamps run out the part of the buffer used since the last wipe is wiped, so every cost stays in
/// proportion to the searches made.
/// </remarks>
internal sealed class StateTable
{
    /// <summary>Most states one search can hold: what the 24 bits of a slot's index can name.</summary>
    public const int MaxStates = (1 << 24) - 2;

    private const int IndexBits = 24;
    private const uint IndexMask = (1u << IndexBits) - 1;
    private const uint FirstStamp = 1u << IndexBits;
    private const int FirstView = 1 << 10;

    private uint[] _slots = new uint[FirstView];
    private uint _stamp = FirstStamp;
    private int _used;
    private int _mask;
    private int _shift;
    private int _count;
    private int _limit;

    public StateTable()
    {
        View(FirstView);
    }

    public int Count => _count;

    public long Bytes => _slots.LongLength * sizeof(uint);

    /// <summary>Starts a new search on a small view, in constant time (amortised).</summary>
    public void Clear()
    {
        _count = 0;
        NextStamp();
        View(FirstView);
    }

    /// <summary>
    /// Adds <paramref name="state"/> as <paramref name="states"/>[<paramref name="value"/>], where
    /// <paramref name="value"/> is the number of states added so far (the caller stores it there), and returns −1;
    /// or returns the index it already has.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int AddOrGet(ulong state, int value, ulong[] states)
    {
        if (_count >= _limit)
        {
            Widen(states);
        }
        var current = _stamp;
        var slots = _slots;
        var mask = _mask;
        var slot = Slot(state);
        while (true)
        {
            var k = slots[slot];
            if ((k & ~IndexMask) != current)
            {
                slots[slot] = current | (uint)(value + 1);
                _count++;
                return -1;
            }
            var index = (int)(k & IndexMask) - 1;
            if (states[index] == state)
            {
                return index;
            }
            slot = (slot + 1) & mask;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Slot(ulong state) => (int)((state * 0x9E3779B97F4A7C15UL) >> _shift);

    private void View(int size)
    {
        if (size > _slots.Length)
        {
            // A fresh buffer holds no stamps: start them again.
            _slots = new uint[size];
            _stamp = FirstStamp;
            _used = 0;
        }
        _used = Math.Max(_used, size);
        _mask = size - 1;
        _shift = 64 - BitOperations.Log2((uint)size);
        _limit = size / 2;
    }

    private void NextStamp()
    {
        if (_stamp == ~IndexMask)
        {
            Array.Clear(_slots, 0, _used);
            _stamp = FirstStamp;
            _used = 0;
        }
        else
        {
            _stamp += FirstStamp;
        }
    }

    /// <summary>Moves the search to a view four times as large and stores its states there again.</summary>
    private void Widen(ulong[] states)
    {
        if (_count >= MaxStates)
        {
            throw new PuzzleException($"a set of more than {MaxStates} states is too large to explore");
        }
        NextStamp();
        View((int)Math.Min(4L * (_mask + 1), 1 << 30));
        for (var i = 0; i < _count; i++)
        {
            var slot = Slot(states[i]);
            while ((_slots[slot] & ~IndexMask) == _stamp)
            {
                slot = (slot + 1) & _mask;
            }
            _slots[slot] = _stamp | (uint)(i + 1);
        }
    }
}
