using System.Globalization;
using System.Text;

namespace SlideOut.Puzzles;

/// <summary>
/// Reads a level a player hands the game: a level code (optionally followed by "par N"), a database line, or a
/// share text (<see cref="ShareText"/>). Every level is solved before it is given back, so what is offered is
/// proven solvable and comes with its proven par; anything else is a <see cref="PuzzleException"/> that says why.
/// </summary>
public static class LevelImport
{
    /// <summary>The first word of a share text.</summary>
    public const string ShareTag = "SLIDEOUT";

    /// <summary>The text that shows a level's code with its par beside it: "K3MQX-9T2B4-RS7 par 50".</summary>
    public static string WithPar(string code, int par) => $"{code} par {par.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>
    /// The share text of a won level: the tag, the code, the par, how many moves the win took and, when known, the
    /// moves themselves, in capitals, digits and the signs a QR code's alphanumeric mode holds:
    /// "SLIDEOUT K3MQX-9T2B4-RS7 PAR 50 WON 53 MOVES 2-1 0+4 …".
    /// </summary>
    public static string ShareText(Board board, int par, IReadOnlyList<Move>? winMoves, int? wonIn = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        var sb = new StringBuilder(ShareTag).Append(' ').Append(LevelCode.Encode(board))
            .Append(" PAR ").Append(par.ToString(CultureInfo.InvariantCulture));
        if ((wonIn ?? winMoves?.Count) is { } won) sb.Append(" WON ").Append(won.ToString(CultureInfo.InvariantCulture));
        if (winMoves is { Count: > 0 })
        {
            sb.Append(" MOVES");
            foreach (var m in winMoves)
            {
                sb.Append(' ').Append(m.ToString());
            }
        }
        return sb.ToString();
    }

    /// <summary>Reads and proves <paramref name="text"/> with a solver of the caller's (solvers keep buffers between solves).</summary>
    public static ImportedLevel Read(string text, Solver solver)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(solver);
        var t = text.Trim();
        if (t.Length == 0)
        {
            throw new PuzzleException("level: the text is empty; paste a level code or a 36-character board line");
        }
        var words = t.Split((char[])[' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        if (words[0].Equals(ShareTag, StringComparison.OrdinalIgnoreCase))
        {
            return ReadShare(t, words, solver);
        }
        if (words.Length == 1 && DatabaseLine.Looks(words[0]))
        {
            return Prove(DatabaseLine.Read(words[0]), null, null, solver, $"database line \"{TextQuote.Short(words[0])}\"");
        }
        // A code, maybe grouped with spaces, maybe with "par N" after it.
        var par = -1;
        var codeWords = words.Length;
        var parAt = Array.FindIndex(words, w => w.Equals("par", StringComparison.OrdinalIgnoreCase));
        if (parAt >= 0)
        {
            if (parAt == 0 || parAt != words.Length - 2 || !TryCount(words[^1], out par))
            {
                throw new PuzzleException($"level \"{TextQuote.Short(t)}\": expected a level code followed by \"par\" and a whole number");
            }
            codeWords = parAt;
        }
        var code = string.Join(' ', words, 0, codeWords);
        return Prove(LevelCode.Decode(code), par < 0 ? null : par, null, solver, $"level code \"{TextQuote.Short(code)}\"");
    }

    private static ImportedLevel ReadShare(string text, string[] words, Solver solver)
    {
        var shown = TextQuote.Short(text);
        if (words.Length < 4 || !words[2].Equals("PAR", StringComparison.OrdinalIgnoreCase) || !TryCount(words[3], out var par))
        {
            throw new PuzzleException($"share text \"{shown}\": expected \"{ShareTag} <code> PAR <moves>\"");
        }
        var board = LevelCode.Decode(words[1]);
        List<Move>? moves = null;
        var at = 4;
        int? won = null;
        if (words.Length > at + 1 && words[at].Equals("WON", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryCount(words[at + 1], out var count))
            {
                throw new PuzzleException($"share text \"{shown}\": \"WON\" needs the number of moves of the win");
            }
            won = count;
            at += 2;
        }
        if (words.Length > at)
        {
            if (!words[at].Equals("MOVES", StringComparison.OrdinalIgnoreCase) || words.Length == at + 1)
            {
                throw new PuzzleException($"share text \"{shown}\": after the par only \"WON\" with the moves' count and \"MOVES\" with the moves of the win may follow");
            }
            moves = [];
            for (var i = at + 1; i < words.Length; i++)
            {
                moves.Add(ParseMove(words[i], shown));
            }
        }
        var level = Prove(board, par, moves, solver, $"share text \"{shown}\"");
        if (won is { } w && (w < level.Par || moves is not null && moves.Count != w))
        {
            throw new PuzzleException($"share text \"{shown}\": a win in {w} moves does not fit a level of par {level.Par}{(moves is null ? "" : $" won with {moves.Count} moves")}");
        }
        return level with { WonIn = won ?? moves?.Count };
    }

    private static ImportedLevel Prove(Board board, int? statedPar, IReadOnlyList<Move>? moves, Solver solver, string name)
    {
        var solution = solver.Solve(board) ?? throw new PuzzleException($"{name}: the main block can never reach the exit; the level has no solution");
        if (statedPar is { } p && p != solution.MovesToFree)
        {
            throw new PuzzleException($"{name}: it says par {p}, but the level's proven par is {solution.MovesToFree}; the text is damaged");
        }
        if (moves is not null)
        {
            var replay = board;
            for (var i = 0; i < moves.Count; i++)
            {
                try
                {
                    replay = replay.Apply(moves[i]);
                }
                catch (PuzzleException e)
                {
                    throw new PuzzleException($"{name}: move {i + 1} of the win is not legal ({e.Message})", e);
                }
            }
            if (!replay.HasFreeWayOut)
            {
                throw new PuzzleException($"{name}: after the {moves.Count} moves of the win the main block has no free way out");
            }
        }
        return new ImportedLevel(board, solution, LevelCode.Encode(board), moves);
    }

    private static Move ParseMove(string word, string shown)
    {
        var sign = word.IndexOfAny(['+', '-'], 1);
        if (sign < 0
            || !int.TryParse(word.AsSpan(0, sign), NumberStyles.None, CultureInfo.InvariantCulture, out var block)
            || !int.TryParse(word.AsSpan(sign + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var distance)
            || distance is 0 or > Board.Size)
        {
            throw new PuzzleException($"share text \"{shown}\": \"{TextQuote.Short(word)}\" is not a move (block number, + or −, cells)");
        }
        return new Move(block, word[sign] == '-' ? -distance : distance);
    }

    private static bool TryCount(string word, out int value) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value < 10_000;
}
