using System.Text;

namespace SlideOut.Puzzles;

/// <summary>
/// A checked position on the 6 × 6 board: the blocks in record order, block 0 being the main block, which is
/// horizontal, 2 cells long and on row <see cref="MainRow"/>, and leaves through the exit at the right-hand end
/// of that row. Cells use x to the right and y upwards.
/// </summary>
/// <remarks>
/// The board text (<see cref="Parse"/>, <see cref="ToText"/>) is six rows of six characters, top row first,
/// rows separated by '/': text row r holds the cells with y = 5 − r, so the main block's row 3 is the third
/// text row. '.' is an empty cell, 'A' the main block, every other capital letter one block.
/// </remarks>
public sealed class Board : IEquatable<Board>
{
    public const int Size = 6;
    public const int MainRow = 3;

    /// <summary>The main block's x once it stands in front of the exit: the goal of the solver.</summary>
    public const int GoalX = Size - 2;

    /// <summary>Six 2-cell blocks per row fill the board; more cannot be placed.</summary>
    public const int MaxBlocks = Size * Size / 2;

    private readonly PuzzleBlock[] _blocks;
    private readonly char[] _letters;

    private Board(PuzzleBlock[] blocks, char[] letters)
    {
        this._blocks = blocks;
        this._letters = letters;
    }

    public IReadOnlyList<PuzzleBlock> Blocks => _blocks;

    public int Count => _blocks.Length;

    public PuzzleBlock Main => _blocks[0];

    /// <summary>True once the main block stands at the exit.</summary>
    public bool IsSolved => _blocks[0].X == GoalX;

    /// <summary>
    /// True when nothing stands between the main block and the exit: the game ends the level here, and one slide
    /// of the main block reaches the exit cell.
    /// </summary>
    public bool HasFreeWayOut => IsSolved || FreeRange(0).Forward >= GoalX - _blocks[0].X;

    /// <summary>The letter that names block <paramref name="index"/> in the board text.</summary>
    public char LetterOf(int index) => _letters[index];

    /// <summary>
    /// Checks the blocks and builds the board: lengths 2 or 3, every block on the board, no two blocks on one
    /// cell, block 0 horizontal, 2 long and on row 3. Blocks are named A, B, C … in order.
    /// </summary>
    public static Board Create(IEnumerable<PuzzleBlock> blocks)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        var array = blocks.ToArray();
        if (array.Length > MaxBlocks)
        {
            throw new PuzzleException($"board: {array.Length} blocks, at most {MaxBlocks} fit on the board");
        }
        var names = new char[array.Length];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = (char)('A' + i);
        }
        Check(array);
        return new Board(array, names);
    }

    /// <summary>Parses a board text (see the remarks on <see cref="Board"/>); 'A' becomes block 0, the other letters follow in alphabetical order.</summary>
    public static Board Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rows = text.Trim().Split('/');
        if (rows.Length != Size)
        {
            throw new PuzzleException($"board \"{TextQuote.Short(text)}\": {rows.Length} rows, expected {Size} rows of {Size} characters separated by '/'");
        }
        var cells = new Dictionary<char, List<(int X, int Y)>>();
        for (var r = 0; r < Size; r++)
        {
            if (rows[r].Length != Size)
            {
                throw new PuzzleException($"board \"{TextQuote.Short(text)}\": row {r + 1} has {rows[r].Length} characters, expected {Size}");
            }
            for (var x = 0; x < Size; x++)
            {
                var c = rows[r][x];
                if (c == '.')
                {
                    continue;
                }
                if (c < 'A' || c > 'Z')
                {
                    throw new PuzzleException($"board \"{TextQuote.Short(text)}\": '{TextQuote.Short(c.ToString())}' in row {r + 1} is neither '.' nor a capital letter");
                }
                if (!cells.TryGetValue(c, out var list))
                {
                    cells[c] = list = [];
                }
                list.Add((x, Size - 1 - r));
            }
        }
        if (!cells.ContainsKey('A'))
        {
            throw new PuzzleException($"board \"{TextQuote.Short(text)}\": no main block 'A'");
        }
        var order = cells.Keys.OrderBy(c => c == 'A' ? 0 : 1).ThenBy(c => c).ToArray();
        if (order.Length > MaxBlocks)
        {
            throw new PuzzleException($"board \"{TextQuote.Short(text)}\": {order.Length} blocks, at most {MaxBlocks} fit on the board");
        }
        var result = new PuzzleBlock[order.Length];
        for (var i = 0; i < order.Length; i++)
        {
            result[i] = BlockFromCells(text, order[i], cells[order[i]]);
        }
        try
        {
            Check(result);
        }
        catch (PuzzleException e)
        {
            throw new PuzzleException($"board \"{TextQuote.Short(text)}\": {e.Message}");
        }
        return new Board(result, order);
    }

    private static PuzzleBlock BlockFromCells(string text, char letter, List<(int X, int Y)> cells)
    {
        var minX = cells.Min(c => c.X);
        var maxX = cells.Max(c => c.X);
        var minY = cells.Min(c => c.Y);
        var maxY = cells.Max(c => c.Y);
        var horizontal = minY == maxY;
        var vertical = minX == maxX;
        var length = cells.Count;
        if (length < 2)
        {
            throw new PuzzleException($"board \"{TextQuote.Short(text)}\": block '{letter}' covers {length} cell; blocks are 2 or 3 cells long");
        }
        if (!horizontal && !vertical || (horizontal ? maxX - minX : maxY - minY) != length - 1)
        {
            throw new PuzzleException($"board \"{TextQuote.Short(text)}\": the cells of block '{letter}' do not form one straight, contiguous line");
        }
        if (length > 3)
        {
            throw new PuzzleException($"board \"{TextQuote.Short(text)}\": block '{letter}' is {length} cells long; blocks are 2 or 3 cells long");
        }
        return new PuzzleBlock(minX, minY, length, horizontal);
    }

    private static void Check(PuzzleBlock[] array)
    {
        if (array.Length == 0)
        {
            throw new PuzzleException("board: no blocks; the main block is required");
        }
        var occupied = new int[Size * Size];
        for (var i = 0; i < array.Length; i++)
        {
            var b = array[i];
            if (b.Length is not (2 or 3))
            {
                throw new PuzzleException($"block {i}: length {b.Length}; blocks are 2 or 3 cells long");
            }
            if (b.X < 0 || b.Y < 0 || b.X + b.Width > Size || b.Y + b.Height > Size)
            {
                throw new PuzzleException($"block {i} {b} leaves the {Size} × {Size} board");
            }
            for (var k = 0; k < b.Length; k++)
            {
                var x = b.Horizontal ? b.X + k : b.X;
                var y = b.Horizontal ? b.Y : b.Y + k;
                var cell = y * Size + x;
                if (occupied[cell] != 0)
                {
                    throw new PuzzleException($"blocks {occupied[cell] - 1} and {i} overlap at ({x}, {y})");
                }
                occupied[cell] = i + 1;
            }
        }
        var main = array[0];
        if (!main.Horizontal || main.Length != 2 || main.Y != MainRow)
        {
            throw new PuzzleException($"main block {main}: it must be horizontal, 2 cells long and on row {MainRow}");
        }
    }

    /// <summary>Every legal move, block by block, each block's moves ordered from the farthest back to the farthest forward.</summary>
    public IReadOnlyList<Move> LegalMoves()
    {
        var moves = new List<Move>();
        for (var i = 0; i < _blocks.Length; i++)
        {
            var (min, max) = FreeRange(i);
            for (var d = min; d <= max; d++)
            {
                if (d != 0)
                {
                    moves.Add(new Move(i, d));
                }
            }
        }
        return moves;
    }

    /// <summary>How far block <paramref name="index"/> can slide back (≤ 0) and forward (≥ 0) before it meets a block or the edge.</summary>
    public (int Back, int Forward) FreeRange(int index)
    {
        var b = _blocks[index];
        var back = 0;
        while (b.Position + back - 1 >= 0 && IsFree(b, b.Position + back - 1))
        {
            back--;
        }
        var forward = 0;
        while (b.Position + forward + b.Length < Size && IsFree(b, b.Position + forward + b.Length))
        {
            forward++;
        }
        return (back, forward);
    }

    private bool IsFree(PuzzleBlock mover, int along)
    {
        var x = mover.Horizontal ? along : mover.X;
        var y = mover.Horizontal ? mover.Y : along;
        foreach (var other in _blocks)
        {
            if (other.Covers(x, y))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The board after <paramref name="move"/>; throws when the move is not legal here.</summary>
    public Board Apply(Move move)
    {
        if (move.BlockIndex < 0 || move.BlockIndex >= _blocks.Length)
        {
            throw new PuzzleException($"move {move}: there is no block {move.BlockIndex} on a board of {_blocks.Length} blocks");
        }
        var (back, forward) = FreeRange(move.BlockIndex);
        if (move.Distance == 0 || move.Distance < back || move.Distance > forward)
        {
            throw new PuzzleException($"move {move}: block {move.BlockIndex} can move from {back} to +{forward} cells, not {move.Distance}");
        }
        var next = (PuzzleBlock[])_blocks.Clone();
        next[move.BlockIndex] = _blocks[move.BlockIndex].MovedBy(move.Distance);
        return new Board(next, _letters);
    }

    /// <summary>The same board with other positions of its blocks; used by the solver to turn packed states back into boards.</summary>
    internal Board WithBlocks(PuzzleBlock[] moved) => new(moved, _letters);

    /// <summary>The board text: six rows, top row first, separated by '/'.</summary>
    public string ToText()
    {
        var grid = new char[Size, Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                grid[y, x] = '.';
            }
        }
        for (var i = 0; i < _blocks.Length; i++)
        {
            var b = _blocks[i];
            for (var k = 0; k < b.Length; k++)
            {
                grid[b.Horizontal ? b.Y : b.Y + k, b.Horizontal ? b.X + k : b.X] = _letters[i];
            }
        }
        var sb = new StringBuilder(Size * (Size + 1));
        for (var y = Size - 1; y >= 0; y--)
        {
            for (var x = 0; x < Size; x++)
            {
                sb.Append(grid[y, x]);
            }
            if (y > 0)
            {
                sb.Append('/');
            }
        }
        return sb.ToString();
    }

    /// <summary>Two boards are equal when they hold the same blocks in the same record order.</summary>
    public bool Equals(Board? other) => other is not null && _blocks.AsSpan().SequenceEqual(other._blocks);

    public override bool Equals(object? obj) => obj is Board b && Equals(b);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var b in _blocks)
        {
            hash.Add(b);
        }
        return hash.ToHashCode();
    }

    public override string ToString() => ToText();
}
