using SlideOut.Framework;

namespace SlideOut.Framework.Res;

/// <summary>
/// Joins a root folder and a relative name coming from a manifest, a version record or a caller, refusing names
/// that would resolve outside the root (absolute names, ".." steps, drive or URL forms) before any file is touched.
/// </summary>
public static class ResPath
{
    /// <summary>The joined path, or false with an error line naming the name and the root.</summary>
    public static bool TryJoin(string root, string name, out string path)
    {
        path = "";
        if (!IsSafeName(name) || !IsInside(root, name))
        {
            LoggerHelper.Error(StringTools.AppendString("refused resource name '", name, "': it resolves outside '", root, "'"));
            return false;
        }
        path = root + name;
        return true;
    }

    /// <summary>
    /// A relative name without "..", drive, URL or rooted forms (forward or back slashes as separators) that names
    /// something inside the root, not the root itself.
    /// </summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (name.IndexOf('\0') >= 0 || name.Contains("://", StringComparison.Ordinal) || name.Contains(':')) return false;
        if (name[0] is '/' or '\\' || Path.IsPathRooted(name)) return false;
        bool namesAFile = false;
        foreach (var part in name.Split('/', '\\'))
        {
            if (part == "..") return false;
            if (part.Length > 0 && part != ".") namesAFile = true;
        }
        // ".", "./" and the like name the root folder itself, not anything inside it.
        return namesAFile;
    }

    private static bool IsInside(string root, string name)
    {
        try
        {
            SlideOut.Engine.Storage.SafePath.Combine(root.Length == 0 ? "." : root, name);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
