using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SlideOut.Engine.Storage;

/// <summary>
/// Opens the files the game writes so that a symbolic link never redirects a write: the file itself is opened
/// with O_NOFOLLOW (a link in its place is refused), and the folder it lies in must resolve, links and all, to a
/// place inside the data root. A refusal is an <see cref="IOException"/> whose message names the path and says
/// why; <see cref="ReportOnce"/> tells the caller whether it is the first refusal of that path in this run.
/// </summary>
public static class SafeFile
{
    // Linux values of the open(2) flags.
    private const int O_WRONLY = 0x1, O_RDWR = 0x2, O_CREAT = 0x40, O_EXCL = 0x80, O_TRUNC = 0x200,
        O_APPEND = 0x400, O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;
    private const int ELOOP = 40;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFd([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
    private static extern IntPtr RealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(IntPtr p);

    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>How a file is opened for writing.</summary>
    public enum Mode
    {
        /// <summary>Appended to at the system level; created when missing.</summary>
        Append,
        /// <summary>Read and written in place; created when missing.</summary>
        OpenOrCreate,
        /// <summary>A new file only: fails when anything (a file or a link) is already there.</summary>
        CreateNew,
        /// <summary>Emptied, or created when missing.</summary>
        Truncate,
    }

    /// <summary>
    /// The data root the game writes under: the folder holding the application data folder, or null when the
    /// platform's folders are not set (nothing then limits where a folder may resolve).
    /// </summary>
    public static string? DataRoot
    {
        get
        {
            var data = Platform.dataPath;
            if (string.IsNullOrEmpty(data)) return null;
            data = data.Replace('\\', '/').TrimEnd('/');
            int cut = data.LastIndexOf('/');
            return cut <= 0 ? "/" : data[..cut];
        }
    }

    /// <summary>True the first time a refusal of <paramref name="path"/> is reported in this run, so that it is logged once.</summary>
    public static bool ReportOnce(string path)
    {
        lock (Reported) return Reported.Add(path);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for writing as <paramref name="mode"/> says, refusing a link in the file's
    /// place and a folder that resolves outside the data root.
    /// </summary>
    public static FileStream Open(string path, Mode mode, int bufferSize = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        CheckFolder(Path.GetDirectoryName(full) ?? full);
        if (OperatingSystem.IsLinux())
        {
            int flags = O_CLOEXEC | O_NOFOLLOW | mode switch
            {
                Mode.Append => O_WRONLY | O_CREAT | O_APPEND,
                Mode.OpenOrCreate => O_RDWR | O_CREAT,
                Mode.CreateNew => O_WRONLY | O_CREAT | O_EXCL,
                _ => O_WRONLY | O_CREAT | O_TRUNC,
            };
            int fd = OpenFd(full, flags, Convert.ToInt32("644", 8));
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == ELOOP) throw Refused(full, "it is a symbolic link");
                throw new IOException($"Cannot open '{full}' for writing: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }
            var access = mode == Mode.OpenOrCreate ? FileAccess.ReadWrite : FileAccess.Write;
            return new FileStream(new SafeFileHandle(fd, ownsHandle: true), access, bufferSize);
        }
        if (new FileInfo(full).LinkTarget != null) throw Refused(full, "it is a symbolic link");
        return mode switch
        {
            Mode.Append => new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, Math.Max(1, bufferSize)),
            Mode.OpenOrCreate => new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, Math.Max(1, bufferSize)),
            Mode.CreateNew => new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, Math.Max(1, bufferSize)),
            _ => new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None, Math.Max(1, bufferSize)),
        };
    }

    /// <summary>Writes <paramref name="bytes"/> to a new file (nothing may be in its place yet).</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = Open(path, Mode.CreateNew);
        fs.Write(bytes);
    }

    /// <summary>
    /// Creates <paramref name="folder"/> (and its parents) when missing, then checks it like
    /// <see cref="CheckFolder"/>: a folder reached through a link that leaves the data root is refused.
    /// </summary>
    public static void CreateFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        // The part that already exists is checked before anything is created under it.
        var existing = full;
        while (!Directory.Exists(existing) && Path.GetDirectoryName(existing) is { } up) existing = up;
        CheckFolder(existing);
        Directory.CreateDirectory(full);
        CheckFolder(full);
    }

    /// <summary>
    /// Throws when <paramref name="folder"/>, with every link on its way resolved, lies outside the data root
    /// (or is missing). Without a data root nothing is checked.
    /// </summary>
    public static void CheckFolder(string folder)
    {
        var root = DataRoot;
        if (root == null) return;
        var full = Path.GetFullPath(folder);
        var rootFull = Path.GetFullPath(root);
        // Only what lies under the data root is the game's: a folder named outside it (the player's own choice,
        // a screenshot path) is not judged here.
        if (!IsUnder(full, rootFull)) return;
        var resolvedRoot = Resolve(rootFull) ?? rootFull;
        var resolved = Resolve(full);
        if (resolved == null) return;
        if (!IsUnder(resolved, resolvedRoot))
            throw Refused(full, $"it leads through a symbolic link to '{resolved}', outside the data folder '{rootFull}'");
    }

    /// <summary>True when <paramref name="path"/> is a symbolic link (or another reparse point) itself.</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or lies under it.</summary>
    public static bool IsUnder(string path, string folder)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var f = Path.TrimEndingDirectorySeparator(folder);
        var p = Path.TrimEndingDirectorySeparator(path);
        return p.Equals(f, comparison) || p.StartsWith(f + Path.DirectorySeparatorChar, comparison) || f == "/" && p.StartsWith('/');
    }

    /// <summary>The path with every link resolved; null when it does not exist (or cannot be resolved).</summary>
    public static string? Resolve(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            var info = new DirectoryInfo(path);
            if (!info.Exists && !File.Exists(path)) return null;
            return info.ResolveLinkTarget(true)?.FullName ?? info.FullName;
        }
        var p = RealPath(path, IntPtr.Zero);
        if (p == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(p); }
        finally { Free(p); }
    }

    private static IOException Refused(string path, string why) => new RefusedWriteException(path, why);
}
