using System.Text;

namespace SlideOut.Puzzles;

/// <summary>
/// The 36-character board of the public database of 6 × 6 positions: the cells in reading order from the top row,
/// 'o' an empty cell, 'x' a wall, 'A' the main block and 'B', 'C' … the other blocks.
/// </summary>
/// <remarks>
/// Our board has no walls and draws none, so a line with a wall is refused with a message saying so, rather than
/// played as a different position.
/// </remarks>
public static class DatabaseLine
{
    public const int Length = Board.Size * Board.Size;

    /// <summary>Whether <paramref name="text"/> has the database's shape: 36 letters, no digits or separators.</summary>
    public static bool Looks(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var t = text.Trim();
        return t.Length == Length && t.All(c => c is 'o' or 'x' or '.' || c is >= 'A' and <= 'Z');
    }

    /// <summary>The board of a database line; 'A' is block 0 and the other letters follow in alphabetical order.</summary>
    public static Board Read(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var t = line.Trim();
        var shown = TextQuote.Short(t);
        if (t.Length != Length)
        {
            throw new PuzzleException($"database line \"{shown}\": {t.Length} characters, expected {Length} (six rows of six cells)");
        }
        var rows = new StringBuilder(Length + Board.Size);
        for (var i = 0; i < Length; i++)
        {
            var c = t[i];
            var (row, column) = (i / Board.Size + 1, i % Board.Size + 1);
            if (c == 'x')
            {
                throw new PuzzleException($"database line \"{shown}\": a wall ('x') in row {row}, column {column}; this board has no walls, so only wall-free positions can be played");
            }
            if (c is not ('o' or '.') && c is not (>= 'A' and <= 'Z'))
            {
                throw new PuzzleException($"database line \"{shown}\": '{TextQuote.Short(c.ToString())}' in row {row}, column {column} is neither 'o', 'x' nor a capital letter");
            }
            if (i > 0 && i % Board.Size == 0)
            {
                rows.Append('/');
            }
            rows.Append(c == 'o' ? '.' : c);
        }
        try
        {
            return Board.Parse(rows.ToString());
        }
        catch (PuzzleException e)
        {
            // The board's own message quotes its '/' form; the line is what the player typed.
            var reason = e.Message;
            var cut = reason.IndexOf("\": ", StringComparison.Ordinal);
            throw new PuzzleException($"database line \"{shown}\": {(cut >= 0 ? reason[(cut + 3)..] : reason)}", e);
        }
    }

    /// <summary>The database line of <paramref name="board"/>: 'A' the main block, then 'B', 'C' … in record order.</summary>
    public static string Write(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var cells = Enumerable.Repeat('o', Length).ToArray();
        for (var i = 0; i < board.Count; i++)
        {
            var b = board.Blocks[i];
            for (var k = 0; k < b.Length; k++)
            {
                var x = b.Horizontal ? b.X + k : b.X;
                var y = b.Horizontal ? b.Y : b.Y + k;
                cells[(Board.Size - 1 - y) * Board.Size + x] = (char)('A' + i);
            }
        }
        return new string(cells);
    }
}
