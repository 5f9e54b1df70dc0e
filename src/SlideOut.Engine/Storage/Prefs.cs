namespace SlideOut.Engine.Storage;

/// <summary>
/// The preferences store: integers, floats and strings by key, kept in the SQLite database "prefs.db" of the
/// folder given to <see cref="Open"/>. Every write is committed before it returns, so a crash or kill loses
/// nothing already written; the writes of one event go inside <see cref="Batch"/> and are committed together, so a
/// kill never leaves half of them. A commit the disk refuses (full, read-only) keeps the values in memory — reads
/// see them — and <see cref="WriteFailed"/> is raised once; the next commit writes them with its own. Reading a key that holds another type returns the default. A file that is not a
/// healthy store is renamed aside ("prefs.db.damaged-&lt;time&gt;") with one console line and a new store starts.
/// </summary>
public static class Prefs
{
    // The store of the current scope (the app has one); its state object is also the lock of its database.
    private sealed class State
    {
        public PrefsDatabase? Db;
        public bool Failing;
        public Action<PrefsWriteFailure, string>? WriteFailed;
    }

    private static readonly ScopeLocal<State> Scoped = new(static () => new State());

    private static State S => Scoped.Value;

    /// <summary>Opens the store in <paramref name="folder"/> (created when missing); closes any store open before.</summary>
    public static void Open(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        lock (S)
        {
            var path = Path.Combine(Path.GetFullPath(folder), PrefsDatabase.FileName);
            if (S.Db != null && S.Db.Path == path) return;
            S.Db?.Dispose();
            S.Db = null;
            S.Db = PrefsDatabase.Open(folder);
            S.Failing = false;
        }
    }

    /// <summary>Closes the store; later reads and writes fail until it is opened again.</summary>
    public static void Close()
    {
        lock (S)
        {
            S.Db?.Dispose();
            S.Db = null;
        }
    }

    public static bool IsOpen
    {
        get { lock (S) return S.Db != null; }
    }

    /// <summary>Full path of the open database file.</summary>
    public static string? FilePath
    {
        get { lock (S) return S.Db?.Path; }
    }

    private static PrefsDatabase Db => S.Db ?? throw new InvalidOperationException("The preferences store is not open: call Prefs.Open(folder) first.");

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (S)
            return Db.TryGet(Check(key), out var e) && e.Type == PrefsDatabase.TypeInt ? (int)e.Int : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        lock (S) Db.Set(Check(key), new PrefsDatabase.Entry(PrefsDatabase.TypeInt, value, 0, null));
        AfterWrite();
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (S)
            return Db.TryGet(Check(key), out var e) && e.Type == PrefsDatabase.TypeFloat ? (float)e.Float : defaultValue;
    }

    public static void SetFloat(string key, float value)
    {
        lock (S) Db.Set(Check(key), new PrefsDatabase.Entry(PrefsDatabase.TypeFloat, 0, value, null));
        AfterWrite();
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (S)
            return Db.TryGet(Check(key), out var e) && e.Type == PrefsDatabase.TypeString ? e.Text! : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (S) Db.Set(Check(key), new PrefsDatabase.Entry(PrefsDatabase.TypeString, 0, 0, value));
        AfterWrite();
    }

    public static bool HasKey(string key)
    {
        lock (S) return Db.Has(Check(key));
    }

    public static void DeleteKey(string key)
    {
        lock (S) Db.Delete(Check(key));
        AfterWrite();
    }

    public static void DeleteAll()
    {
        lock (S) Db.DeleteAll();
        AfterWrite();
    }

    /// <summary>
    /// Commits what is still kept in memory only (after a refused commit); true when everything is in the file.
    /// Called at checkpoints and again and again while <see cref="HasUnsaved"/>.
    /// </summary>
    public static bool Save()
    {
        bool ok;
        lock (S) ok = S.Db == null || S.Db.Commit();
        AfterWrite();
        return ok;
    }

    /// <summary>
    /// Groups the writes of one event: they are committed together when the returned scope is disposed, all or
    /// none. Scopes nest; the outermost commits.
    /// </summary>
    public static PrefsBatch Batch()
    {
        lock (S) Db.BeginBatch();
        return new PrefsBatch();
    }

    internal static void EndBatch()
    {
        lock (S)
        {
            if (S.Db == null) return;
            S.Db.EndBatch();
        }
        AfterWrite();
    }

    /// <summary>True while some written values are kept in memory only, because the file refused them.</summary>
    public static bool HasUnsaved
    {
        get { lock (S) return S.Db?.HasUnsaved ?? false; }
    }

    /// <summary>Why the last commit failed ("the disk is full", "the store is read-only", …); null when all is saved.</summary>
    public static string? WriteError
    {
        get { lock (S) return S.Db?.WriteError; }
    }

    /// <summary>
    /// Raised once when commits start to fail, with the reason; again only after a commit has succeeded since.
    /// Raised on the thread that wrote.
    /// </summary>
    public static event Action<PrefsWriteFailure, string>? WriteFailed
    {
        add { var st = S; lock (st) st.WriteFailed += value; }
        remove { var st = S; lock (st) st.WriteFailed -= value; }
    }

    private static void AfterWrite()
    {
        string? error;
        var failure = PrefsWriteFailure.None;
        lock (S)
        {
            error = S.Db?.WriteError;
            if (S.Db != null) failure = S.Db.Failure;
        }
        if (error == null)
        {
            S.Failing = false;
            return;
        }
        if (S.Failing) return;
        S.Failing = true;
        EngineConsole.LogError($"Preferences store '{FilePath}': progress can't be saved: {error}. It is kept until it can be written.");
        S.WriteFailed?.Invoke(failure, error);
    }
}
