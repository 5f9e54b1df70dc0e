namespace SlideOut.Framework;

/// <summary>Cuts file names and extensions out of path strings.</summary>
public static class FilePathHelper
{
    /// <summary>The last path component; null for a path without a separator.</summary>
    public static string? GetFileName(string? path) => StringTools.GetFirstMatch(path, @"(?<=\\)[^\\]+$|(?<=/)[^/]+$");

    /// <summary>What precedes the first dot; the name itself when there is none.</summary>
    public static string? RemoveExName(string? name) => StringTools.GetFirstMatch(name, @"[^\.]+(?=\.)") ?? name;

    /// <summary>The extension of the last path component.</summary>
    public static string? GetExName(string? path) => StringTools.GetFirstMatch(path, @"(?<=\\[^\\]+.)[^\\.]+$|(?<=/[^/]+.)[^/.]+$");
}
