namespace SlideOut.Engine.Storage;

/// <summary>
/// The claim of one running copy of the game on its data folder: the file "slideout.lock" in the folder, held open
/// and exclusively locked for the whole run. A second copy on the same folder cannot take it and stops before it
/// touches anything; the lock ends with the process, however the process ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "slideout.lock";

    // How a refused lock shows: Windows' sharing and lock violations; on Unix the errno of a refused flock.
    private const int SharingViolation = 32, LockViolation = 33, LinuxWouldBlock = 11, BsdWouldBlock = 35;

    private static readonly object Gate = new();
    // The lock held in the current scope (the app holds one).
    private static readonly ScopeLocal<DataFolderLock?> HeldHere = new(static () => null);

    private static DataFolderLock? _held
    {
        get => HeldHere.Value;
        set => HeldHere.Value = value;
    }

    private readonly FileStream _file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    /// <summary>The full path of the locked folder.</summary>
    public string Folder { get; }

    /// <summary>
    /// Locks <paramref name="folder"/> (created when missing) for this process. Throws
    /// <see cref="DataFolderInUseException"/> when another copy holds it, <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the lock file cannot be made.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        lock (Gate)
        {
            if (_held != null && _held.Folder == full) return _held;
            SafeFile.CreateFolder(full);
            var path = Path.Combine(full, FileName);
            // The lock file is opened like every file the game writes: never through a link.
            if (SafeFile.IsLink(path)) throw new RefusedWriteException(path, "it is a symbolic link");
            FileStream file;
            try
            {
                // FileShare.None is an exclusive lock on the open file (flock on Unix), seen by every other process.
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            }
            catch (IOException ex) when (IsHeldElsewhere(ex))
            {
                throw new DataFolderInUseException(full, ex);
            }
            _held?.Dispose();
            _held = new DataFolderLock(full, file);
            return _held;
        }
    }

    private static bool IsHeldElsewhere(IOException ex) => OperatingSystem.IsWindows()
        ? (ex.HResult & 0xFFFF) is SharingViolation or LockViolation
        : ex.HResult == (OperatingSystem.IsLinux() ? LinuxWouldBlock : BsdWouldBlock);

    /// <summary>The lock this process holds, if any.</summary>
    public static DataFolderLock? Held
    {
        get { lock (Gate) return _held; }
    }

    /// <summary>Gives up the lock this process holds (at the end of a run, and in tests).</summary>
    public static void Release()
    {
        lock (Gate)
        {
            _held?._file.Dispose();
            _held = null;
        }
    }

    public void Dispose()
    {
        lock (Gate)
        {
            _file.Dispose();
            if (_held == this) _held = null;
        }
    }
}
