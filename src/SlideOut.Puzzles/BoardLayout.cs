using System.Runtime.CompilerServices;

namespace SlideOut.Puzzles;

/// <summary>
/// The fixed part of a board (each block's axis, lane and length) with lookup tables, so that a position can be
/// a packed 64-bit state: 3 bits per block holding its coordinate along its axis, block i at bits 3i.
/// Cells are bits y · 6 + x of a 36-bit occupancy mask.
/// </summary>
internal sealed class BoardLayout
{
    /// <summary>Up to this many successors per state: each block reaches at most 4 other positions.</summary>
    public const int MaxSuccessors = Board.MaxBlocks * 4;

    /// <summary>[p]: the cells from the main block's right-hand end to the exit when it stands at x = p; the main
    /// block has a free way out when they are all empty.</summary>
    public static readonly ulong[] ExitRuns = MakeExitRuns();

    public int Count;
    public readonly bool[] Horizontal;
    public readonly int[] Lane;
    public readonly int[] Length;
    public readonly int[] MaxPosition;

    /// <summary>[i · 8 + p]: cells covered by block i at position p.</summary>
    public readonly ulong[] Masks;

    /// <summary>[i · 8 + k]: the cell of block i's lane at coordinate k.</summary>
    public readonly ulong[] LaneCells;

    /// <summary>[i · 8 + p]: the block's first cell at position p, for the order-free description of a position.</summary>
    public readonly ulong[] StartCells;

    /// <summary>
    /// [i · 8 + q + 1]: the cell block i takes on when it moves back to q; at q = −1 a wall (every cell), so a
    /// scan back stops at the edge on the occupancy test alone.
    /// </summary>
    public readonly ulong[] EnteredBack;

    /// <summary>[i · 8 + q]: the cell block i takes on when it moves forward to q; a wall past its last position.</summary>
    public readonly ulong[] EnteredForward;

    private Board _template;

    public BoardLayout(Board board)
        : this(board.Count)
    {
        Load(board);
    }

    /// <summary>An empty layout with room for any board, to be filled by <see cref="Load"/> again and again.</summary>
    public BoardLayout()
        : this(Board.MaxBlocks)
    {
    }

    private BoardLayout(int capacity)
    {
        _template = null!;
        Horizontal = new bool[capacity];
        Lane = new int[capacity];
        Length = new int[capacity];
        MaxPosition = new int[capacity];
        Masks = new ulong[capacity * 8];
        LaneCells = new ulong[capacity * 8];
        StartCells = new ulong[capacity * 8];
        EnteredBack = new ulong[capacity * 8];
        EnteredForward = new ulong[capacity * 8];
    }

    /// <summary>Takes the fixed part of <paramref name="board"/>, reusing this layout's tables.</summary>
    public void Load(Board board)
    {
        if (board.Count > Horizontal.Length)
        {
            throw new ArgumentException($"the layout has room for {Horizontal.Length} blocks, the board has {board.Count}", nameof(board));
        }
        _template = board;
        Count = board.Count;
        var blocks = board.Blocks;
        for (var i = 0; i < Count; i++)
        {
            var b = blocks[i];
            var length = b.Length;
            var max = Board.Size - length;
            var o = i * 8;
            Horizontal[i] = b.Horizontal;
            Lane[i] = b.Lane;
            Length[i] = length;
            MaxPosition[i] = max;
            // Cell k of the lane is bit first + k · step.
            var first = b.Horizontal ? b.Lane * Board.Size : b.Lane;
            var step = b.Horizontal ? 1 : Board.Size;
            var run = 0UL;
            for (var k = 0; k < length; k++)
            {
                run |= 1UL << (first + k * step);
            }
            EnteredBack[o] = ulong.MaxValue;
            for (var k = 0; k < Board.Size; k++)
            {
                var cell = 1UL << (first + k * step);
                LaneCells[o + k] = cell;
                EnteredBack[o + k + 1] = k <= max ? cell : ulong.MaxValue;
                if (k <= max)
                {
                    Masks[o + k] = run << (k * step);
                    StartCells[o + k] = cell;
                    EnteredForward[o + k] = cell << ((length - 1) * step);
                }
                else
                {
                    EnteredForward[o + k] = ulong.MaxValue;
                }
            }
        }
    }

    private static ulong[] MakeExitRuns()
    {
        var runs = new ulong[8];
        for (var p = 0; p < Board.GoalX; p++)
        {
            for (var x = p + 2; x < Board.Size; x++)
            {
                runs[p] |= 1UL << (Board.MainRow * Board.Size + x);
            }
        }
        return runs;
    }

    public ulong Pack(Board board)
    {
        ulong state = 0;
        for (var i = 0; i < Count; i++)
        {
            state |= (ulong)board.Blocks[i].Position << (3 * i);
        }
        return state;
    }

    public Board Unpack(ulong state)
    {
        var moved = new PuzzleBlock[Count];
        for (var i = 0; i < Count; i++)
        {
            var p = Position(state, i);
            var b = _template.Blocks[i];
            moved[i] = b.Horizontal ? b with { X = p } : b with { Y = p };
        }
        return _template.WithBlocks(moved);
    }

    public static int Position(ulong state, int block) => (int)(state >> (3 * block)) & 7;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ulong Occupancy(ulong state)
    {
        ulong occupied = 0;
        for (var i = 0; i < Count; i++)
        {
            occupied |= Masks[i * 8 + Position(state, i)];
        }
        return occupied;
    }

    /// <summary>
    /// Writes every successor of <paramref name="state"/> and its move (block · 16 + distance + 8) and returns
    /// how many there are.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Successors(ulong state, Span<ulong> next, Span<int> moves)
    {
        var occupied = Occupancy(state);
        var n = 0;
        for (var i = 0; i < Count; i++)
        {
            var shift = 3 * i;
            var p = (int)(state >> shift) & 7;
            var baseIndex = i * 8;
            var cleared = state & ~(7UL << shift);
            for (var q = p - 1; q >= 0 && (occupied & LaneCells[baseIndex + q]) == 0; q--)
            {
                next[n] = cleared | ((ulong)q << shift);
                moves[n++] = (i << 4) | (q - p + 8);
            }
            var length = Length[i];
            var max = MaxPosition[i];
            for (var q = p + 1; q <= max && (occupied & LaneCells[baseIndex + q + length - 1]) == 0; q++)
            {
                next[n] = cleared | ((ulong)q << shift);
                moves[n++] = (i << 4) | (q - p + 8);
            }
        }
        return n;
    }

    public static Move DecodeMove(int code) => new(code >> 4, (code & 15) - 8);

    /// <summary>
    /// The position described without block order: first cells of horizontal blocks, of vertical blocks, of
    /// 3-long blocks, and the main block's x. Equal for the same position whatever order its records have.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public UInt128 Describe(ulong state)
    {
        ulong horizontalStarts = 0, verticalStarts = 0, longStarts = 0;
        for (var i = 0; i < Count; i++)
        {
            var start = StartCells[i * 8 + Position(state, i)];
            if (Horizontal[i])
            {
                horizontalStarts |= start;
            }
            else
            {
                verticalStarts |= start;
            }
            if (Length[i] == 3)
            {
                longStarts |= start;
            }
        }
        return horizontalStarts
            | (UInt128)verticalStarts << 36
            | (UInt128)longStarts << 72
            | (UInt128)(ulong)Position(state, 0) << 108;
    }
}
