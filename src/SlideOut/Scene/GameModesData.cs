using System.Globalization;
using SlideOut.Engine;
using SlideOut.Game;
using SlideOut.Puzzles;

namespace SlideOut.Scene;

/// <summary>
/// The game modes the scene supplies: the packs in the content folder's "modes" folder, files named
/// "&lt;id&gt;-&lt;tag&gt;.json", in id order. The game indexes modes by position, so the ids must run 0, 1, 2 …
/// </summary>
public static class GameModesData
{
    public const string ModesFolder = "modes";

    /// <summary>Reads every pack of <paramref name="contentRoot"/>/modes; a bad pack or a gap in the ids is an error naming the file.</summary>
    public static List<GameModeInfor> Load(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        var folder = Path.Combine(Path.GetFullPath(contentRoot), ModesFolder);
        var modes = new List<GameModeInfor>();
        if (!Directory.Exists(folder)) return modes;
        var files = new List<(int id, string path)>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            int dash = name.IndexOf('-');
            if (dash <= 0 || !int.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                throw new InvalidDataException($"game mode file \"{path}\": the name must be <id>-<tag>.json");
            files.Add((id, path));
        }
        files.Sort((a, b) => a.id.CompareTo(b.id));
        for (int position = 0; position < files.Count; position++)
        {
            var (id, path) = files[position];
            PackFile pack;
            try
            {
                pack = PackFile.Read(path);
            }
            catch (PuzzleException e)
            {
                throw new InvalidDataException(e.Message, e);
            }
            if (id != position || pack.IdGameMode != position)
                throw new InvalidDataException($"game mode file \"{path}\": id {pack.IdGameMode} (file {id}) at position {position}; mode ids must run 0, 1, 2 … in order");
            modes.Add(new GameModeInfor
            {
                nameGameMode = pack.NameGameMode,
                idGameMode = pack.IdGameMode,
                starRequest = pack.StarRequest,
                datas = pack.Levels,
                hintsData = pack.Solutions,
            });
        }
        return modes;
    }

    /// <summary>The modes of the packaged content folder, or none (logged) when it cannot be read.</summary>
    public static List<GameModeInfor> LoadPackaged()
    {
        if (string.IsNullOrEmpty(Platform.contentPath))
        {
            EngineConsole.LogWarning("no content folder is set; the game has no modes");
            return new List<GameModeInfor>();
        }
        try
        {
            return Load(Platform.contentPath);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogError($"game modes cannot be read: {e.Message}");
            return new List<GameModeInfor>();
        }
    }
}
