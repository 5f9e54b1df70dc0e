using System.Text.Json;
using SlideOut.Puzzles;

namespace SlideOut.Game;

/// <summary>
/// Reads and writes a JSON array of records wrapped in an object with the single member "private_ad", the form
/// of the level and solution texts. Level and solution texts go through the puzzle model's one reader and
/// writer (<see cref="LevelTextCodec"/>), so the game and the level forge accept exactly the same texts.
/// </summary>
public static class JsonHelper
{
    /// <summary>
    /// The array held by the wrapper object in <paramref name="json"/>. A text that is not such an object (bad
    /// JSON, a member of the wrong type, no "private_ad" array) throws <see cref="JsonException"/>; so does a level
    /// text whose blocks do not make a board.
    /// </summary>
    public static T[] FromJson<T>(string json) =>
        FromJson<T>(json, typeof(T) == typeof(BlockInfor) ? "level text" : typeof(T) == typeof(HintInfor) ? "solution text" : "text");

    /// <summary><see cref="FromJson{T}(string)"/> with <paramref name="name"/> naming the text in the error.</summary>
    public static T[] FromJson<T>(string json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(name);
        try
        {
            if (typeof(T) == typeof(BlockInfor)) return (T[])(object)ReadLevel(json, name);
            if (typeof(T) == typeof(HintInfor)) return (T[])(object)ReadSolution(json, name);
        }
        catch (PuzzleException e)
        {
            throw new JsonException(e.Message, e);
        }
        throw new NotSupportedException($"{name}: only level texts ({nameof(BlockInfor)}) and solution texts ({nameof(HintInfor)}) are read, not {typeof(T).Name} records");
    }

    public static string ToJson<T>(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array is BlockInfor[] blocks)
            return LevelTextCodec.WriteRecords(blocks.Select(b => new LevelBlock(b.blockMain, b.x, b.y, b.width, b.height)));
        if (array is HintInfor[] steps)
            return LevelTextCodec.WriteSolution(steps.Select(s => new SolutionStep(s.blockIndex, s.numberMove)));
        throw new NotSupportedException($"only level texts ({nameof(BlockInfor)}) and solution texts ({nameof(HintInfor)}) are written, not {typeof(T).Name} records");
    }

    private static BlockInfor[] ReadLevel(string text, string name)
    {
        var records = LevelTextCodec.ReadPlayableLevel(text, name).Records;
        var blocks = new BlockInfor[records.Count];
        for (int i = 0; i < blocks.Length; i++)
        {
            var r = records[i];
            blocks[i] = new BlockInfor { blockMain = r.BlockMain, x = r.X, y = r.Y, width = r.Width, height = r.Height };
        }
        return blocks;
    }

    private static HintInfor[] ReadSolution(string text, string name)
    {
        var steps = LevelTextCodec.ReadSolution(text, name);
        var hints = new HintInfor[steps.Count];
        for (int i = 0; i < hints.Length; i++) hints[i] = new HintInfor { blockIndex = steps[i].BlockIndex, numberMove = steps[i].NumberMove };
        return hints;
    }
}
