namespace SlideOut.Engine.PlatformServices;

/// <summary>
/// Finds a helper program the way a careful shell does: only in the absolute folders of <c>PATH</c>, never in the
/// working directory or the executable's folder (where .NET would look first for a bare name), so a program planted
/// in the folder the game is started from is never run.
/// </summary>
public static class HelperProgram
{
    /// <summary>The absolute path of <paramref name="name"/> in <c>PATH</c>'s absolute folders, or null.</summary>
    public static string? Find(string name, string? searchPath = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('/') || name.Contains('\\')) throw new ArgumentException($"'{name}' is a path, not a program name.", nameof(name));
        searchPath ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in searchPath.Split(Path.PathSeparator))
        {
            // Empty and relative entries ("", ".", "bin") name the working directory: skipped.
            if (!Path.IsPathFullyQualified(folder)) continue;
            var candidate = Path.Combine(folder, name);
            if (IsExecutableFile(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutableFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            if (OperatingSystem.IsWindows()) return true;
            var mode = File.GetUnixFileMode(path);
            return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
