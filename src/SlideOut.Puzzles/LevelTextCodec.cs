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
        ReadRecords(text, name, MaxLevelRecords, BlockMembers, values => records.Add(new LevelBlock(values[0] != 0, values[1], values[2], values[3], values[4])));
        return new LevelText(records);
    }

    /// <summary>Parses a solution text; <paramref name="name"/> names it in errors.</summary>
    public static IReadOnlyList<SolutionStep> ReadSolution(string text, string name = "solution text")
    {
        var steps = new List<SolutionStep>();
        ReadRecords(text, name, int.MaxValue, StepMembers, values => steps.Add(new SolutionStep(values[0], values[1])));
        return steps;
    }

    /// <summary>
    /// Reads the wrapper object and hands each record's values (in the order of <paramref name="names"/>; a
    /// "blockMain" member as 1 or 0) to <paramref name="take"/>. One pass over the text, no document built.
    /// </summary>
    private static void ReadRecords(string text, string name, int maxItems, string[] names, Action<int[]> take)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, bytes);
            var reader = new Utf8JsonReader(bytes.AsSpan(0, length), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            try
            {
                ReadWrapper(ref reader, name, maxItems, names, take);
            }
            catch (JsonException e)
            {
                throw new PuzzleException($"{name}: not valid JSON ({TextQuote.OneLine(e.Message)})", e);
            }
            catch (InvalidOperationException e)
            {
                // An escape that makes no text (a lone surrogate) in a member name or value.
                throw new PuzzleException($"{name}: not valid text ({TextQuote.OneLine(e.Message)})", e);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static void ReadWrapper(ref Utf8JsonReader reader, string name, int maxItems, string[] names, Action<int[]> take)
    {
        if (!reader.Read())
        {
            throw new JsonException("the text is empty");
        }
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            // The whole value must still be well-formed JSON before its kind is the fault.
            var kind = KindOf(reader.TokenType);
            reader.Skip();
            while (reader.Read())
            {
            }
            throw new PuzzleException($"{name}: expected an object with the member \"{WrapperMember}\", found {kind}");
        }
        var found = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isWrapper = reader.ValueTextEquals(WrapperMember);
            reader.Read();
            if (!isWrapper)
            {
                reader.Skip();
                continue;
            }
            if (found)
            {
                throw new PuzzleException($"{name}: the member \"{WrapperMember}\" appears twice");
            }
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new PuzzleException($"{name}: the member \"{WrapperMember}\" holding an array is missing");
            }
            found = true;
            ReadArray(ref reader, name, maxItems, names, take);
        }
        // Nothing may follow the wrapper object.
        while (reader.Read())
        {
        }
        if (!found)
        {
            throw new PuzzleException($"{name}: the member \"{WrapperMember}\" holding an array is missing");
        }
    }

    private static void ReadArray(ref Utf8JsonReader reader, string name, int maxItems, string[] names, Action<int[]> take)
    {
        var values = new int[names.Length];
        var index = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (index >= maxItems)
            {
                // Counted, not read: the count is the whole message.
                var count = index;
                do
                {
                    reader.Skip();
                    count++;
                }
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray);
                throw new PuzzleException($"{name}: {count} records, at most {maxItems} (the blocks a {Board.Size} × {Board.Size} board holds and the trailing record)");
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new PuzzleException($"{Where(name, index)}: expected an object, found {KindOf(reader.TokenType)}");
            }
            ReadRecord(ref reader, name, index, names, values);
            take(values);
            index++;
        }
    }

    private static void ReadRecord(ref Utf8JsonReader reader, string name, int index, string[] names, int[] values)
    {
        var found = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var k = 0;
            while (k < names.Length && !reader.ValueTextEquals(names[k]))
            {
                k++;
            }
            if (k == names.Length)
            {
                throw new PuzzleException($"{Where(name, index)}: unknown member \"{TextQuote.Short(StringOf(ref reader))}\"");
            }
            reader.Read();
            values[k] = names[k] == "blockMain" ? Bool(ref reader, name, index) : Int(ref reader, name, index, names[k]);
            found |= 1 << k;
        }
        for (var k = 0; k < names.Length; k++)
        {
            if ((found & (1 << k)) == 0)
            {
                throw new PuzzleException($"{Where(name, index)}: the member \"{names[k]}\" is missing");
            }
        }
    }

    private static string Where(string name, int index) => $"{name} record {index}";

    private static int Bool(ref Utf8JsonReader reader, string name, int index)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True:
                return 1;
            case JsonTokenType.False:
                return 0;
            default:
                var kind = KindOf(reader.TokenType);
                throw new PuzzleException($"{Where(name, index)}: \"blockMain\" is {kind}, expected true or false");
        }
    }

    private static int Int(ref Utf8JsonReader reader, string name, int index, string member)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var n))
        {
            return n;
        }
        string shown = reader.TokenType switch
        {
            JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
            JsonTokenType.String => "\"" + StringOf(ref reader) + "\"",
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            JsonTokenType.Null => "null",
            _ => KindOf(reader.TokenType),
        };
        throw new PuzzleException($"{Where(name, index)}: \"{member}\" is {TextQuote.Short(shown)}, expected a whole number");
    }

    /// <summary>The string at the reader, for a message; escapes that make no text (a lone surrogate) show raw.</summary>
    private static string StringOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return Encoding.UTF8.GetString(reader.ValueSpan);
        }
    }

    private static string KindOf(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => nameof(JsonValueKind.Object),
        JsonTokenType.StartArray => nameof(JsonValueKind.Array),
        JsonTokenType.String => nameof(JsonValueKind.String),
        JsonTokenType.Number => nameof(JsonValueKind.Number),
        JsonTokenType.True => nameof(JsonValueKind.True),
        JsonTokenType.False => nameof(JsonValueKind.False),
        JsonTokenType.Null => nameof(JsonValueKind.Null),
        _ => token.ToString(),
    };
}
