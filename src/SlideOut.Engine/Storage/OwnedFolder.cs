namespace SlideOut.Engine.Storage;

/// <summary>
/// A folder the game made for its own files, known by the marker file it leaves in it when it creates it. Only such
/// a folder may be emptied by the game's clean-up: a folder that was there before (the player's, the system's) never
/// gets the marker, and so is never touched.
/// </summary>
public static class OwnedFolder
{
    public const string MarkerName = ".slideout-owned";

    /// <summary>
    /// Creates <paramref name="folder"/> when missing and marks it as the game's. A folder that already exists
    /// without the marker is left unmarked: the game did not make it.
    /// </summary>
    public static void Create(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        bool existed = Directory.Exists(full) || SafeFile.IsLink(full);
        SafeFile.CreateFolder(full);
        if (existed) return;
        try
        {
            using var marker = SafeFile.Open(Path.Combine(full, MarkerName), SafeFile.Mode.CreateNew);
            marker.Write("made by SlideOut for its own files; the game may delete old files here\n"u8);
        }
        catch (IOException) when (File.Exists(Path.Combine(full, MarkerName)))
        {
            // Another copy made it at the same moment.
        }
    }

    /// <summary>
    /// True when <paramref name="folder"/> is a real folder (not a link) holding the marker as a real file, and
    /// resolves inside the data root.
    /// </summary>
    public static bool IsOwned(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full) || SafeFile.IsLink(full)) return false;
        var marker = Path.Combine(full, MarkerName);
        if (!File.Exists(marker) || SafeFile.IsLink(marker)) return false;
        try
        {
            SafeFile.CheckFolder(full);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
