namespace SlideOut.Engine.Storage;

/// <summary>Joins a root folder and a relative name, refusing names that would leave the root.</summary>
public static class SafePath
{
    /// <summary>
    /// The full path of <paramref name="relative"/> inside <paramref name="root"/>. Throws
    /// <see cref="ArgumentException"/> when the name is empty, rooted, or climbs out of the folder.
    /// </summary>
    public static string Combine(string root, string relative)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(relative);
        if (root.Length == 0) throw new ArgumentException("The root folder is empty.", nameof(root));
        if (relative.Length == 0 || relative.Trim().Length == 0) throw new ArgumentException("The name is empty.", nameof(relative));
        if (relative.IndexOf('\0') >= 0) throw new ArgumentException($"The name '{relative.Replace("\0", "\\0")}' contains a NUL character.", nameof(relative));
        if (Path.IsPathRooted(relative) || relative.StartsWith('/') || relative.StartsWith('\\'))
            throw new ArgumentException($"The name '{relative}' is an absolute path; only names inside '{root}' are allowed.", nameof(relative));
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, comparison))
            throw new ArgumentException($"The name '{relative}' leaves the folder '{root}'.", nameof(relative));
        return full;
    }
}
