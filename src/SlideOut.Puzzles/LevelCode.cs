using System.Numerics;
using System.Text;

namespace SlideOut.Puzzles;

/// <summary>
/// The short typeable code of a level: its blocks, in record order, written as one number in an alphabet of 31
/// characters (digits 2–9 and the capitals without I, L and O, so nothing reads as another character), followed
/// by one check character. Shown in groups of five: <c>K3MQX-9T2B4-RS7</c>.
/// </summary>
/// <remarks>
/// The number is read as mixed-radix digits, least significant first: the main block's x (radix 5); then one
/// symbol (radix 5) for each cell that no earlier block covers, cells in reading order from the top row, left to
/// right — 0 empty, 1 a horizontal block of 2 starting here, 2 of 3, 3 a vertical block of 2 whose top cell this
/// is, 4 of 3; then the record order of the k other blocks as a Lehmer code over their reading order (radices k,
/// k − 1 … 1). Every board has exactly one code and every code at most one board: a decoded number must be used
/// up exactly and the first character is never the zero digit. The check character makes the weighted sum of all
/// characters (weights 1, 2, 3 … from the left) a multiple of 31, which is prime, so any one wrong character and
/// any two characters swapped are refused.
/// </remarks>
public static class LevelCode
{
    /// <summary>The code's characters, by value.</summary>
    public const string Alphabet = "23456789ABCDEFGHJKMNPQRSTUVWXYZ";

    /// <summary>Characters per group when a code is shown.</summary>
    public const int GroupLength = 5;

    private const int Radix = 31;

    // Weights 1 … 30 stay distinct and non-zero modulo 31; no board needs more than 27 characters.
    private const int MaxLength = Radix - 1;

    private const int Kinds = 5;

    /// <summary>The code of <paramref name="board"/>, grouped with '-'.</summary>
    public static string Encode(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var owner = new int[Board.Size * Board.Size];
        Array.Fill(owner, -1);
        for (var i = 0; i < board.Count; i++)
        {
            var b = board.Blocks[i];
            for (var k = 0; k < b.Length; k++)
            {
                owner[Cell(b.Horizontal ? b.X + k : b.X, b.Horizontal ? b.Y : b.Y + k)] = i;
            }
        }
        var digits = new List<(int Digit, int Radix)> { (board.Main.X, Board.Size - 1) };
        var covered = new bool[owner.Length];
        Cover(covered, board.Main);
        var scanned = new List<int>();
        foreach (var (x, y) in ReadingOrder())
        {
            if (covered[Cell(x, y)])
            {
                continue;
            }
            var i = owner[Cell(x, y)];
            if (i < 0)
            {
                digits.Add((0, Kinds));
                continue;
            }
            var b = board.Blocks[i];
            digits.Add((KindOf(b), Kinds));
            Cover(covered, b);
            scanned.Add(i);
        }
        // Which of the blocks still unnamed, in reading order, each record takes.
        var left = new List<int>(scanned);
        for (var record = 1; record < board.Count; record++)
        {
            var at = left.IndexOf(record);
            digits.Add((at, left.Count));
            left.RemoveAt(at);
        }
        var n = BigInteger.Zero;
        for (var i = digits.Count - 1; i >= 0; i--)
        {
            n = n * digits[i].Radix + digits[i].Digit;
        }
        var text = new StringBuilder();
        if (n.IsZero)
        {
            text.Append(Alphabet[0]);
        }
        while (!n.IsZero)
        {
            text.Insert(0, Alphabet[(int)(n % Radix)]);
            n /= Radix;
        }
        text.Append(Alphabet[CheckValue(text.ToString())]);
        return Group(text.ToString());
    }

    /// <summary>
    /// The board that <paramref name="code"/> names. Case, spaces and '-' are ignored; a character outside the
    /// alphabet, a failed check, or a number that names no board is a <see cref="PuzzleException"/> that says which.
    /// </summary>
    public static Board Decode(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        var plain = Normalize(code);
        var shown = TextQuote.Short(code.Trim());
        if (plain.Length < 2)
        {
            throw new PuzzleException($"level code \"{shown}\": too short; a code has at least 2 characters");
        }
        if (plain.Length > MaxLength)
        {
            throw new PuzzleException($"level code \"{shown}\": {plain.Length} characters; a code has at most {MaxLength}");
        }
        var values = new int[plain.Length];
        for (var i = 0; i < plain.Length; i++)
        {
            values[i] = Alphabet.IndexOf(plain[i], StringComparison.Ordinal);
            if (values[i] < 0)
            {
                var hint = plain[i] switch
                {
                    '0' or 'O' => " (codes have no 0 or O)",
                    '1' or 'I' or 'L' => " (codes have no 1, I or L)",
                    _ => "",
                };
                throw new PuzzleException($"level code \"{shown}\": '{TextQuote.Short(plain[i].ToString())}' is not a code character{hint}; codes use 2–9 and A–Z");
            }
        }
        var sum = 0;
        for (var i = 0; i < values.Length; i++)
        {
            sum = (sum + (i + 1) * values[i]) % Radix;
        }
        if (sum != 0)
        {
            throw new PuzzleException($"level code \"{shown}\": the check character does not match; a character is mistyped");
        }
        if (values[0] == 0 && values.Length > 2)
        {
            throw new PuzzleException($"level code \"{shown}\": a code never starts with '{Alphabet[0]}'");
        }
        var n = BigInteger.Zero;
        for (var i = 0; i < values.Length - 1; i++)
        {
            n = n * Radix + values[i];
        }
        return FromNumber(n, shown);
    }

    /// <summary><paramref name="code"/> without spaces and '-', in capitals: the form two codes are compared in.</summary>
    public static string Normalize(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        var sb = new StringBuilder(code.Length);
        foreach (var c in code)
        {
            if (c is '-' or ' ' or '\t')
            {
                continue;
            }
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }

    private static Board FromNumber(BigInteger n, string shown)
    {
        var mainX = Take(ref n, Board.Size - 1);
        var main = new PuzzleBlock(mainX, Board.MainRow, 2, true);
        var covered = new bool[Board.Size * Board.Size];
        Cover(covered, main);
        var scanned = new List<PuzzleBlock>();
        foreach (var (x, y) in ReadingOrder())
        {
            if (covered[Cell(x, y)])
            {
                continue;
            }
            var kind = Take(ref n, Kinds);
            if (kind == 0)
            {
                continue;
            }
            var horizontal = kind <= 2;
            var length = kind is 1 or 3 ? 2 : 3;
            var block = horizontal ? new PuzzleBlock(x, y, length, true) : new PuzzleBlock(x, y - length + 1, length, false);
            if (block.X + block.Width > Board.Size || block.Y < 0)
            {
                throw new PuzzleException($"level code \"{shown}\": names a block at {block} that leaves the board; a character is mistyped");
            }
            for (var k = 0; k < length; k++)
            {
                var cell = horizontal ? Cell(x + k, y) : Cell(x, y - k);
                if (covered[cell])
                {
                    throw new PuzzleException($"level code \"{shown}\": names overlapping blocks at {block}; a character is mistyped");
                }
                covered[cell] = true;
            }
            scanned.Add(block);
        }
        if (scanned.Count + 1 > Board.MaxBlocks)
        {
            throw new PuzzleException($"level code \"{shown}\": names {scanned.Count + 1} blocks, at most {Board.MaxBlocks} fit");
        }
        var blocks = new List<PuzzleBlock> { main };
        while (scanned.Count > 0)
        {
            var at = Take(ref n, scanned.Count);
            blocks.Add(scanned[at]);
            scanned.RemoveAt(at);
        }
        if (!n.IsZero)
        {
            throw new PuzzleException($"level code \"{shown}\": longer than the board it names; a character is mistyped or extra");
        }
        try
        {
            return Board.Create(blocks);
        }
        catch (PuzzleException e)
        {
            throw new PuzzleException($"level code \"{shown}\": {e.Message}", e);
        }
    }

    private static int Take(ref BigInteger n, int radix)
    {
        var digit = (int)(n % radix);
        n /= radix;
        return digit;
    }

    private static int CheckValue(string data)
    {
        var sum = 0;
        for (var i = 0; i < data.Length; i++)
        {
            sum = (sum + (i + 1) * Alphabet.IndexOf(data[i], StringComparison.Ordinal)) % Radix;
        }
        // weight × check ≡ −sum (mod 31); the weight's inverse by Fermat: w^(31−2).
        var weight = data.Length + 1;
        var inverse = (int)BigInteger.ModPow(weight, Radix - 2, Radix);
        return (Radix - sum) % Radix * inverse % Radix;
    }

    private static string Group(string plain)
    {
        var sb = new StringBuilder(plain.Length + plain.Length / GroupLength);
        for (var i = 0; i < plain.Length; i++)
        {
            if (i > 0 && i % GroupLength == 0)
            {
                sb.Append('-');
            }
            sb.Append(plain[i]);
        }
        return sb.ToString();
    }

    private static int KindOf(PuzzleBlock b) => (b.Horizontal ? 1 : 3) + (b.Length == 3 ? 1 : 0);

    private static int Cell(int x, int y) => y * Board.Size + x;

    private static void Cover(bool[] covered, PuzzleBlock b)
    {
        for (var k = 0; k < b.Length; k++)
        {
            covered[Cell(b.Horizontal ? b.X + k : b.X, b.Horizontal ? b.Y : b.Y + k)] = true;
        }
    }

    private static IEnumerable<(int X, int Y)> ReadingOrder()
    {
        for (var y = Board.Size - 1; y >= 0; y--)
        {
            for (var x = 0; x < Board.Size; x++)
            {
                yield return (x, y);
            }
        }
    }
}
