namespace SlideOut.Engine.Storage;

/// <summary>
/// The preferences store: integers, floats and strings by key, kept in the SQLite database "prefs.db" of the
/// folder given to <see cref="Open"/>. Every write is committed before it returns, so a crash or kill loses
/// nothing already written. Reading a key that holds another type returns the default. A file that is not a
/// healthy store is renamed aside ("prefs.db.damaged-&lt;time&gt;") with one console line and a new store starts.
/// </summary>
public static class Prefs
{
    private static readonly object Gate = new();
    private static PrefsDatabase? _db;

    /// <summary>Opens the store in <paramref name="folder"/> (created when missing); closes any store open before.</summary>
    public static void Open(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        lock (Gate)
        {
            var path = Path.Combine(Path.GetFullPath(folder), PrefsDatabase.FileName);
            if (_db != null && _db.Path == path) return;
            _db?.Dispose();
            _db = null;
            _db = PrefsDatabase.Open(folder);
        }
    }

    /// <summary>Closes the store; later reads and writes fail until it is opened again.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            _db?.Dispose();
            _db = null;
        }
    }

    public static bool IsOpen
    {
        get { lock (Gate) return _db != null; }
    }

    /// <summary>Full path of the open database file.</summary>
    public static string? FilePath
    {
        get { lock (Gate) return _db?.Path; }
    }

    private static PrefsDatabase Db => _db ?? throw new InvalidOperationException("The preferences store is not open: call Prefs.Open(folder) first.");

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
            return Db.TryGet(Check(key), out var e) && e.Type == PrefsDatabase.TypeInt ? (int)e.Int : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        lock (Gate) Db.Set(Check(key), new PrefsDatabase.Entry(PrefsDatabase.TypeInt, value, 0, null));
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
            return Db.TryGet(Check(key), out var e) && e.Type == PrefsDatabase.TypeFloat ? (float)e.Float : defaultValue;
    }

    public static void SetFloat(string key, float value)
    {
        lock (Gate) Db.Set(Check(key), new PrefsDatabase.Entry(PrefsDatabase.TypeFloat, 0, value, null));
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
            return Db.TryGet(Check(key), out var e) && e.Type == PrefsDatabase.TypeString ? e.Text! : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (Gate) Db.Set(Check(key), new PrefsDatabase.Entry(PrefsDatabase.TypeString, 0, 0, value));
    }

    public static bool HasKey(string key)
    {
        lock (Gate) return Db.Has(Check(key));
    }

    public static void DeleteKey(string key)
    {
        lock (Gate) Db.Delete(Check(key));
    }

    public static void DeleteAll()
    {
        lock (Gate) Db.DeleteAll();
    }

    /// <summary>Nothing to do: every write is already committed. Kept for callers that save at checkpoints.</summary>
    public static void Save()
    {
    }
}
