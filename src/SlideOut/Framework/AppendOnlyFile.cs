using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SlideOut.Framework;

/// <summary>
/// Opens a file for appending at the system level (O_APPEND on Unix): every write lands at the end of the file as
/// it is at that moment, so several writers of one file (another copy of the game, a tool, a test) never overwrite
/// each other's lines. Elsewhere the platform's own append mode is used.
/// </summary>
public static class AppendOnlyFile
{
    // Linux values of the open(2) flags; other Unix systems number them differently and take the fallback.
    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    /// <summary>
    /// A write-only, unbuffered stream that appends to <paramref name="path"/> (created when missing). Write each
    /// line with one call so that lines of different writers do not interleave.
    /// </summary>
    public static FileStream Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
        {
            int fd = Open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, Convert.ToInt32("644", 8));
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw new IOException($"Cannot open '{path}' for appending: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }
            // Writes on an O_APPEND descriptor go to the end of the file whatever offset the stream keeps.
            return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
    }
}
