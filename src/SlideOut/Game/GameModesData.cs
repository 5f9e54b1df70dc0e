using System.Globalization;
using SlideOut.Engine;
using SlideOut.Puzzles;

namespace SlideOut.Game;

/// <summary>
/// The game modes the scene supplies: the packs in the content folder's "modes" folder, files named
/// "&lt;id&gt;-&lt;tag&gt;.json", in id order. A pack that cannot be read is reported in one line (file and fault) and
/// left out; the others keep their ids, so the progress stored under every id stays where it is, also that of a
/// pack that is missing for now.
/// </summary>
public static class GameModesData
{
    public const string ModesFolder = "modes";

    /// <summary>
    /// Reads every pack of <paramref name="contentRoot"/>/modes. Each pack that cannot be read (a bad name, bad
    /// JSON, unequal lists, an id that is not the file's or is taken) is logged as an error naming the file and
    /// left out.
    /// </summary>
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
            {
                LeaveOut(path, "the name must be <id>-<tag>.json");
                continue;
            }
            files.Add((id, path));
        }
        files.Sort((a, b) => a.id != b.id ? a.id.CompareTo(b.id) : string.CompareOrdinal(a.path, b.path));
        foreach (var (id, path) in files)
        {
            PackFile pack;
            try
            {
                pack = PackFile.Read(path);
            }
            catch (PuzzleException e)
            {
                // The reader's message already names the file.
                EngineConsole.LogError($"{e.Message}; the pack is left out");
                continue;
            }
            if (pack.IdGameMode != id)
            {
                LeaveOut(path, $"it holds idGameMode {pack.IdGameMode}, the file name says {id}");
                continue;
            }
            if (modes.Count > 0 && modes[^1].idGameMode == id)
            {
                LeaveOut(path, $"id {id} is taken by another pack");
                continue;
            }
            modes.Add(new GameModeInfor
            {
                nameGameMode = pack.NameGameMode,
                idGameMode = pack.IdGameMode,
                starRequest = pack.StarRequest,
                datas = pack.Levels,
                hintsData = pack.Solutions,
                orderVersion = pack.OrderVersion,
            });
        }
        return modes;
    }

    private static void LeaveOut(string path, string fault) =>
        EngineConsole.LogError($"game mode file \"{path}\": {fault}; the pack is left out");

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
