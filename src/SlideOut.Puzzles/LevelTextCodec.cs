using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SlideOut.Puzzles;

/// <summary>
/// Reads and writes level texts and solution texts. Both are JSON objects with the single member "private_ad"
/// holding an array of records:
/// <code>{"private_ad":[{"blockMain":true,"x":0,"y":3,"width":2,"height":1},…,{"blockMain":false,"x":0,"y":0,"width":0,"height":0}]}</code>
/// <code>{"private_ad":[{"blockIndex":1,"numberMove":-2},…]}</code>
/// A level text lists the main block first, then the other blocks, then <see cref="LevelBlock.Trailing"/>,
/// which the game never places. Coordinates: x to the right, y upwards (0 at the bottom), a block at its lowest
/// cell; the main block lies on row y = 3. Texts are written compactly, members in the order shown.
/// </summary>
public static class LevelTextCodec
{
    public const string WrapperMember = "private_ad";

    /// <summary>
    /// Most records a level text may hold: the blocks that fit on the board and the trailing record. A longer list
    /// is refused before its records are read, so a huge text costs no more than its parse.
    /// </summary>
    public const int MaxLevelRecords = Board.MaxBlocks + 1;

    private static readonly string[] BlockMembers = ["blockMain", "x", "y", "width", "height"];
    private static readonly string[] StepMembers = ["blockIndex", "numberMove"];

    /// <summary>The level text of <paramref name="board"/>: its blocks in order (block 0 flagged main) and the trailing record.</summary>
    public static string WriteLevel(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var records = new List<LevelBlock>(board.Count + 1);
        for (var i = 0; i < board.Count; i++)
        {
            records.Add(LevelBlock.From(board.Blocks[i], i == 0));
        }
        records.Add(LevelBlock.Trailing);
        return WriteRecords(records);
    }

    /// <summary>Writes <paramref name="records"/> exactly as given (the caller supplies the trailing record).</summary>
    public static string WriteRecords(IEnumerable<LevelBlock> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        var sb = new StringBuilder("{\"private_ad\":[");
        var first = true;
        foreach (var r in records)
        {
            if (!first)
            {
                sb.Append(',');
            }
            first = false;
            sb.Append("{\"blockMain\":").Append(r.BlockMain ? "true" : "false")
                .Append(",\"x\":").Append(r.X.ToString(CultureInfo.InvariantCulture))
                .Append(",\"y\":").Append(r.Y.ToString(CultureInfo.InvariantCulture))
                .Append(",\"width\":").Append(r.Width.ToString(CultureInfo.InvariantCulture))
                .Append(",\"height\":").Append(r.Height.ToString(CultureInfo.InvariantCulture))
                .Append('}');
        }
        return sb.Append("]}").ToString();
    }

    public static string WriteSolution(IEnumerable<SolutionStep> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var sb = new StringBuilder("{\"private_ad\":[");
        var first = true;
        foreach (var s in steps)
        {
            if (!first)
            {
                sb.Append(',');
            }
            first = false;
            sb.Append("{\"blockIndex\":").Append(s.BlockIndex.ToString(CultureInfo.InvariantCulture))
                .Append(",\"numberMove\":").Append(s.NumberMove.ToString(CultureInfo.InvariantCulture))
                .Append('}');
        }
        return sb.Append("]}").ToString();
    }

    public static string WriteSolution(Solution solution)
    {
        ArgumentNullException.ThrowIfNull(solution);
        return WriteSolution(solution.ToSteps());
    }

    /// <summary>
    /// Parses a level text and checks the board its placed records make (lengths, thickness, board edges,
    /// overlaps, the main block): the level as the game may play it. Every fault is one line naming
    /// <paramref name="name"/>.
    /// </summary>
    public static LevelText ReadPlayableLevel(string text, string name = "level text")
    {
        var level = ReadLevel(text, name);
        level.ToBoard(name);
        return level;
    }

    /// <summary>Parses a level text; <paramref name="name"/> names it in errors. Every record needs all five members.</summary>
    public static LevelText ReadLevel(string text, string name = "level text")
    {
        var records = new List<LevelBlock>();
        foreach (var (item, where) in Items(text, name, MaxLevelRecords))
        {
            var values = Members(item, where, BlockMembers);
            if (values[0].ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new PuzzleException($"{where}: \"blockMain\" is {values[0].ValueKind}, expected true or false");
            }
            records.Add(new LevelBlock(
                values[0].GetBoolean(),
                Int(values[1], where, "x"),
                Int(values[2], where, "y"),
                Int(values[3], where, "width"),
                Int(values[4], where, "height")));
        }
        return new LevelText(records);
    }

    /// <summary>Parses a solution text; <paramref name="name"/> names it in errors.</summary>
    public static IReadOnlyList<SolutionStep> ReadSolution(string text, string name = "solution text")
    {
        var steps = new List<SolutionStep>();
        foreach (var (item, where) in Items(text, name, int.MaxValue))
        {
            var values = Members(item, where, StepMembers);
            steps.Add(new SolutionStep(Int(values[0], where, "blockIndex"), Int(values[1], where, "numberMove")));
        }
        return steps;
    }

    private static List<(JsonElement Item, string Where)> Items(string text, string name, int maxItems)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new PuzzleException($"{name}: not valid JSON ({TextQuote.OneLine(e.Message)})", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new PuzzleException($"{name}: expected an object with the member \"{WrapperMember}\", found {root.ValueKind}");
            }
            if (!root.TryGetProperty(WrapperMember, out var array) || array.ValueKind != JsonValueKind.Array)
            {
                throw new PuzzleException($"{name}: the member \"{WrapperMember}\" holding an array is missing");
            }
            var count = array.GetArrayLength();
            if (count > maxItems)
            {
                throw new PuzzleException($"{name}: {count} records, at most {maxItems} (the blocks a {Board.Size} × {Board.Size} board holds and the trailing record)");
            }
            var result = new List<(JsonElement, string)>(count);
            var index = 0;
            foreach (var item in array.EnumerateArray())
            {
                var where = $"{name} record {index++}";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw new PuzzleException($"{where}: expected an object, found {item.ValueKind}");
                }
                result.Add((item.Clone(), where));
            }
            return result;
        }
    }

    private static JsonElement[] Members(JsonElement item, string where, string[] names)
    {
        var values = new JsonElement[names.Length];
        var found = new bool[names.Length];
        foreach (var p in item.EnumerateObject())
        {
            var k = Array.IndexOf(names, p.Name);
            if (k < 0)
            {
                throw new PuzzleException($"{where}: unknown member \"{TextQuote.Short(p.Name)}\"");
            }
            values[k] = p.Value;
            found[k] = true;
        }
        for (var k = 0; k < names.Length; k++)
        {
            if (!found[k])
            {
                throw new PuzzleException($"{where}: the member \"{names[k]}\" is missing");
            }
        }
        return values;
    }

    private static int Int(JsonElement value, string where, string member)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n))
        {
            throw new PuzzleException($"{where}: \"{member}\" is {TextQuote.Short(value.GetRawText())}, expected a whole number");
        }
        return n;
    }
}
