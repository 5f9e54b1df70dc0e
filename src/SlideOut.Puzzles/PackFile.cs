using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace SlideOut.Puzzles;

/// <summary>
/// A level pack as stored in content/modes/&lt;id&gt;-&lt;tag&gt;.json: the game mode's fields and its two parallel
/// lists, level texts (<see cref="Levels"/>) and solution texts (<see cref="Solutions"/>), one entry per level.
/// <code>{"nameGameMode":"EASY","idGameMode":1,"starRequest":180,"levels":["{\"private_ad\":[…]}",…],"solutions":["{\"private_ad\":[…]}",…],"orderVersion":2}</code>
/// </summary>
public sealed class PackFile
{
    private static readonly JsonTypeInfo<PackFile> Contract = (JsonTypeInfo<PackFile>)new JsonSerializerOptions(PackFileJsonContext.Default.Options)
    {
        // Keeps the quotes of the embedded texts readable as \" instead of \u0022.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    }.GetTypeInfo(typeof(PackFile));

    [JsonPropertyName("nameGameMode")]
    public string NameGameMode { get; set; } = string.Empty;

    [JsonPropertyName("idGameMode")]
    public int IdGameMode { get; set; }

    [JsonPropertyName("starRequest")]
    public int StarRequest { get; set; }

    [JsonPropertyName("levels")]
    public List<string> Levels { get; set; } = [];

    [JsonPropertyName("solutions")]
    public List<string> Solutions { get; set; } = [];

    /// <summary>
    /// How the levels are ordered (<see cref="PackPacing"/>): absent or 1, by rising difficulty; 2, paced. Stored
    /// progress is by level number, so the game keeps the order a store's progress was made in.
    /// </summary>
    [JsonPropertyName("orderVersion")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int OrderVersion { get; set; }

    /// <summary>Reads a pack file; a missing file, bad JSON or unequal lists is an error naming the file.</summary>
    public static PackFile Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PuzzleException($"pack file \"{path}\": cannot be read ({TextQuote.OneLine(e.Message)})", e);
        }
        PackFile? pack;
        try
        {
            pack = JsonSerializer.Deserialize(text, Contract);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new PuzzleException($"pack file \"{path}\": not a valid pack ({TextQuote.OneLine(e.Message)})", e);
        }
        if (pack is null)
        {
            throw new PuzzleException($"pack file \"{path}\": empty");
        }
        if (pack.NameGameMode is null)
        {
            throw new PuzzleException($"pack file \"{path}\": \"nameGameMode\" is null");
        }
        if (pack.Levels is null || pack.Solutions is null || pack.Levels.Count != pack.Solutions.Count)
        {
            throw new PuzzleException($"pack file \"{path}\": {pack.Levels?.Count ?? 0} level texts but {pack.Solutions?.Count ?? 0} solution texts; the lists must be parallel");
        }
        if (pack.Levels.Any(l => l is null) || pack.Solutions.Any(s => s is null))
        {
            throw new PuzzleException($"pack file \"{path}\": a level or solution text is null");
        }
        return pack;
    }

    /// <summary>
    /// Writes the pack through a temporary file in the same folder, so an existing pack is replaced whole or not
    /// at all.
    /// </summary>
    public void Write(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new PuzzleException($"pack file \"{path}\": no folder");
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        File.WriteAllText(temp, JsonSerializer.Serialize(this, Contract) + "\n");
        File.Move(temp, full, overwrite: true);
    }
}
