using System.Text;
using SlideOut.Engine.Storage;

namespace SlideOut.Framework;

/// <summary>Whole-file reads and writes by full path.</summary>
public static class FileManager
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static bool IsFileExists(string path) => File.Exists(path);

    /// <summary>The whole file as text; "" when there is no such file.</summary>
    public static string ReadFileText(string path, bool isUTF8)
    {
        if (!File.Exists(path)) return "";
        return isUTF8 ? File.ReadAllText(path, Encoding.UTF8) : File.ReadAllText(path, Encoding.Default);
    }

    /// <summary>The whole file, or null when there is no such file.</summary>
    public static byte[]? ReadFileBytes(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <summary>
    /// Replaces the file's contents. The text goes to a temporary file beside it first and is then moved over the
    /// old one, so a failed write never leaves a half-written or emptied file behind.
    /// </summary>
    public static void SaveFile(string path, string content, bool needUtf8)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("the file path is empty", nameof(path));
        string folder = GetFolder(path);
        if (folder.Length > 0) SafeFile.CreateFolder(folder);
        string temp = path + ".tmp" + Environment.ProcessId;
        // A stale temporary file (or a link planted in its name) is removed, never written through.
        if (File.Exists(temp) || SafeFile.IsLink(temp)) File.Delete(temp);
        try
        {
            var bytes = (needUtf8 ? Utf8NoBom : Encoding.Default).GetBytes(content ?? "");
            SafeFile.WriteNew(temp, bytes);
            // A rename replaces a link in the file's place; it never writes through it.
            File.Move(temp, path, true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>The part before the last "/" (else the last "\"); "" for a bare file name, which lives in the current folder.</summary>
    internal static string GetFolder(string path)
    {
        int i = path.LastIndexOf('/');
        if (i < 0) i = path.LastIndexOf('\\');
        return i < 0 ? "" : path[..i];
    }
}
