/*
 * Resolves a user's pack argument to one existing file or throws a PuzzleException saying why not.
 * Text ending in ".json" is used as a path; anything else is compared with the file names in the
 * folder.
 */
using SlideOut.Puzzles;

namespace SlideOut.Forge;

/// <summary>Finds a pack file by tag among the files of a folder, so that a tag never becomes part of a path.</summary>
internal static class PackLocator
{
    public static string Find(string folder, string pack)
    {
        // For a path the folder argument is ignored.
        if (pack.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            if (!File.Exists(pack))
            {
                throw new PuzzleException($"pack file \"{pack}\": does not exist");
            }
            return pack;
        }
        if (!Directory.Exists(folder))
        {
            throw new PuzzleException($"pack folder \"{folder}\": does not exist");
        }
        // The leading dash makes the tag match as a whole part: "b" finds "01-b.json" but not
        // "01-ab.json".
        var suffix = "-" + pack + ".json";
        var files = Directory.EnumerateFiles(folder, "*.json")
            .Where(f => Path.GetFileName(f).EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
            .ToList();
        return files.Count switch
        {
            1 => files[0],
            0 => throw new PuzzleException($"pack \"{pack}\": unknown; packs in \"{folder}\": {string.Join(", ", Tags(folder))}"),
            _ => throw new PuzzleException($"pack \"{pack}\": {files.Count} files in \"{folder}\" carry this tag"),
        };
    }

    /// <summary>
    /// Cuts at the first dash, so "01-a-b" is listed as "a-b"; a name without a dash is listed
    /// whole.
    /// </summary>
    private static IEnumerable<string> Tags(string folder) =>
        Directory.EnumerateFiles(folder, "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Select(n => n.Contains('-') ? n[(n.IndexOf('-') + 1)..] : n)
            .Order(StringComparer.Ordinal);
}
