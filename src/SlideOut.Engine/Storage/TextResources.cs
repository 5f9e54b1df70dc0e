namespace SlideOut.Engine.Storage;

/// <summary>Text files packaged with the game, read by name from <see cref="Platform.contentPath"/>.</summary>
public static class TextResources
{
    private static readonly string[] Extensions = { "", ".txt", ".json" };

    /// <summary>
    /// The text of the packaged file <paramref name="name"/> (a path relative to the content folder, with or
    /// without its ".txt" / ".json" extension), or null when there is none. Names that would leave the content
    /// folder are refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static string? Load(string name)
    {
        var root = Platform.contentPath;
        if (string.IsNullOrEmpty(root)) throw new InvalidOperationException("Platform.contentPath is not set: the host must name the packaged content folder.");
        var basePath = SafePath.Combine(root, name);
        foreach (var ext in Extensions)
        {
            var path = basePath + ext;
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        return null;
    }
}
