using System.Text;

namespace SlideOut.Engine.Storage;

/// <summary>Small files replaced whole: a kill leaves the old text or the new one, never a part.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="text"/> to a temporary file beside <paramref name="path"/>, flushed to the disk, then
    /// renames it over the file. A rename replaces a link in the file's place and never writes through it.
    /// </summary>
    public static void Replace(string path, string text)
    {
        string tmp = path + ".tmp";
        File.Delete(tmp);
        using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
        {
            fs.Write(Encoding.UTF8.GetBytes(text));
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
