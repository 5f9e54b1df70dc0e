using SlideOut.Engine.Storage;

namespace SlideOut.Framework;

/// <summary>
/// Opens a file for appending at the system level (O_APPEND on Unix): every write lands at the end of the file as
/// it is at that moment, so several writers of one file (another copy of the game, a tool, a test) never overwrite
/// each other's lines. A link in the file's place, or a folder leading out of the data folder, is refused.
/// </summary>
public static class AppendOnlyFile
{
    /// <summary>
    /// A write-only, unbuffered stream that appends to <paramref name="path"/> (created when missing). Write each
    /// line with one call so that lines of different writers do not interleave.
    /// </summary>
    public static FileStream Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return SafeFile.Open(path, SafeFile.Mode.Append);
    }
}
