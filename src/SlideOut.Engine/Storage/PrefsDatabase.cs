using System.Globalization;
using Microsoft.Data.Sqlite;

namespace SlideOut.Engine.Storage;

/// <summary>
/// One open preferences database: a table with one row per key and its type, in WAL mode. Each write, or each
/// batch of writes, is one committed transaction; rows are mirrored in memory so reads do not touch the database.
/// A commit the file cannot take leaves its changes in memory, and the next commit writes them with its own.
/// </summary>
internal sealed class PrefsDatabase : IDisposable
{
    public const string FileName = "prefs.db";
    public const int SchemaVersion = 1;

    internal const int TypeInt = 0;
    internal const int TypeFloat = 1;
    internal const int TypeString = 2;

    private const int SqliteNotADatabase = 26;

    // Result codes that say the file is in use, or cannot be reached, rather than that its content is damaged.
    private const int SqlitePerm = 3, SqliteBusy = 5, SqliteLocked = 6, SqliteNoMem = 7, SqliteReadOnly = 8,
        SqliteIoErr = 10, SqliteFull = 13, SqliteCantOpen = 14, SqliteAuth = 23;

    private const string TableSql = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value ANY NOT NULL) STRICT";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upKey, _upType, _upValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _delKey;
    private readonly SqliteCommand _deleteAll;
    private readonly Dictionary<string, Entry> _rows = new(StringComparer.Ordinal);

    internal readonly record struct Entry(int Type, long Int, double Float, string? Text);

    public string Path { get; }

    private PrefsDatabase(string path, SqliteConnection connection)
    {
        Path = path;
        _connection = connection;
        _upsert = Prepare("INSERT INTO prefs (key, type, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value");
        _upKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _upType = _upsert.Parameters.Add("$t", SqliteType.Integer);
        _upValue = _upsert.Parameters.Add("$v", SqliteType.Blob);
        _upsert.Prepare();
        _delete = Prepare("DELETE FROM prefs WHERE key = $k");
        _delKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _delete.Prepare();
        _deleteAll = Prepare("DELETE FROM prefs");
        _deleteAll.Prepare();
        LoadRows();
    }

    private SqliteCommand Prepare(string sql)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="folder"/>. A file that is not one of our stores is renamed
    /// aside with one console line, and a new store starts in its place.
    /// </summary>
    public static PrefsDatabase Open(string folder)
    {
        SafeFile.CreateFolder(folder);
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        // SQLite opens its files through links; a link in the place of the store or its journals is refused here.
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
            if (SafeFile.IsLink(path + suffix)) throw new IOException($"Cannot open the preferences store '{path}': '{path + suffix}' is a symbolic link, and the store is never written through one");
        // A folder in the store's place is no store: SQLite cannot open it, and it is not ours to set aside.
        if (Directory.Exists(path)) throw new IOException($"Cannot open the preferences store '{path}': it is a folder, not a file");
        if (File.Exists(path))
        {
            var problem = Inspect(path);
            if (problem != null) SetAside(path, problem);
        }
        SqliteConnection? conn = null;
        try
        {
            conn = Connect(path);
            Exec(conn, "PRAGMA journal_mode=WAL");
            // NORMAL in WAL mode: a commit survives a crash or kill of the process; only a power cut may lose the
            // latest commits, and never leaves a broken file.
            Exec(conn, "PRAGMA synchronous=NORMAL");
            // Creation is one immediate transaction that checks again inside it, so two openers racing on a new
            // store never both create, and neither sees a half-made one.
            using (var tx = conn.BeginTransaction(deferred: false))
            {
                if (Scalar(conn, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'", tx) == 0)
                {
                    Exec(conn, TableSql, tx);
                    Exec(conn, "PRAGMA user_version=" + SchemaVersion.ToString(CultureInfo.InvariantCulture), tx);
                }
                tx.Commit();
            }
            return new PrefsDatabase(path, conn);
        }
        catch (SqliteException ex)
        {
            conn?.Dispose();
            throw new IOException($"Cannot open the preferences store '{path}': {ex.Message}", ex);
        }
        catch
        {
            conn?.Dispose();
            throw;
        }
    }

    private static SqliteConnection Connect(string path)
    {
        // A store held by another process is waited for briefly, then reported instead of hanging start-up.
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 3 }.ToString();
        var conn = new SqliteConnection(cs);
        conn.Open();
        return conn;
    }

    /// <summary>Null when the file is a healthy store (or an empty database), else what is wrong with it.</summary>
    internal static string? Inspect(string path)
    {
        try
        {
            using var conn = Connect(path);
            // One read transaction: version and tables come from the same state even while another opener
            // creates the store.
            using var snapshot = conn.BeginTransaction(deferred: true);
            var version = Scalar(conn, "PRAGMA user_version", snapshot);
            var objects = Scalar(conn, "SELECT count(*) FROM sqlite_master", snapshot);
            // A database with nothing in it (a creation cut short) holds nothing to keep.
            if (objects == 0 && version == 0) return null;
            if (version != SchemaVersion) return $"schema version {version}, expected {SchemaVersion}";
            using (var cmd = conn.CreateCommand())
            {
                cmd.Transaction = snapshot;
                cmd.CommandText = "SELECT name, type FROM pragma_table_info('prefs') ORDER BY cid";
                using var r = cmd.ExecuteReader();
                var cols = new List<string>();
                while (r.Read()) cols.Add(r.GetString(0) + ":" + r.GetString(1));
                if (string.Join(",", cols) != "key:TEXT,type:INTEGER,value:ANY") return "no preferences table of the expected shape";
            }
            using (var cmd = conn.CreateCommand())
            {
                cmd.Transaction = snapshot;
                cmd.CommandText = "PRAGMA integrity_check";
                var result = cmd.ExecuteScalar() as string;
                if (result != "ok") return "integrity check failed: " + result;
            }
            return null;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqlitePerm or SqliteBusy or SqliteLocked or SqliteNoMem
            or SqliteReadOnly or SqliteIoErr or SqliteFull or SqliteCantOpen or SqliteAuth)
        {
            // Busy, locked or unreachable is not damage: the file may be healthy and in use, so leave it alone.
            throw new IOException($"Cannot open the preferences store '{path}': {ex.Message}", ex);
        }
        catch (SqliteException ex)
        {
            // Anything else SQLite says about the file (not a database, malformed, an unsupported or unknown
            // format) is damage of its content.
            return ex.SqliteErrorCode == SqliteNotADatabase ? "not a SQLite database" : "damaged: " + ex.Message;
        }
    }

    private static void SetAside(string path, string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside);
        // Keep the journal files with the database they belong to.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        EngineConsole.LogWarning($"Preferences store '{path}' was set aside as '{System.IO.Path.GetFileName(aside)}' ({problem}); starting a new one.");
    }

    private static long Scalar(SqliteConnection conn, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void Exec(SqliteConnection conn, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private void LoadRows()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = "?";
            try
            {
                key = r.GetString(0);
                long type = r.GetInt64(1);
                Entry? entry = type switch
                {
                    TypeInt => new Entry(TypeInt, r.GetInt64(2), 0, null),
                    TypeFloat => new Entry(TypeFloat, 0, r.GetDouble(2), null),
                    TypeString => new Entry(TypeString, 0, 0, r.GetString(2)),
                    _ => null,
                };
                // A row of a type this game never writes is left in the file, untouched, and not read.
                if (entry is { } e) _rows[key] = e;
                else EngineConsole.LogError($"Preferences store '{Path}': the key '{key}' has the unknown type {type.ToString(CultureInfo.InvariantCulture)}; it is skipped and left in the file.");
            }
            catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException or SqliteException)
            {
                EngineConsole.LogError($"Preferences store '{Path}': the key '{key}' cannot be read ({ex.Message}); it is skipped and left in the file.");
            }
        }
    }

    public bool TryGet(string key, out Entry entry) => _rows.TryGetValue(key, out entry);

    public bool Has(string key) => _rows.ContainsKey(key);

    /// <summary>Changes not yet in the file: a key with null is a deletion.</summary>
    private readonly Dictionary<string, Entry?> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;
    private int _batchDepth;

    /// <summary>The message of the last failed commit, null while every change is in the file.</summary>
    public string? WriteError { get; private set; }

    /// <summary>The kind of the last failed commit; <see cref="PrefsWriteFailure.None"/> while all is in the file.</summary>
    public PrefsWriteFailure Failure { get; private set; }

    /// <summary>True while changes are kept in memory only, waiting for a commit that succeeds.</summary>
    public bool HasUnsaved => _pendingDeleteAll || _pending.Count > 0;

    /// <summary>Writes that follow, up to the matching <see cref="EndBatch"/>, are committed together as one.</summary>
    public void BeginBatch() => _batchDepth++;

    /// <summary>Ends a batch; the outermost end commits everything the batch changed in one transaction.</summary>
    public bool EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        return --_batchDepth > 0 || Commit();
    }

    public void Set(string key, Entry entry)
    {
        _rows[key] = entry;
        _pending[key] = entry;
        if (_batchDepth == 0) Commit();
    }

    public void Delete(string key)
    {
        _rows.Remove(key);
        _pending[key] = null;
        if (_batchDepth == 0) Commit();
    }

    public void DeleteAll()
    {
        _rows.Clear();
        _pending.Clear();
        _pendingDeleteAll = true;
        if (_batchDepth == 0) Commit();
    }

    /// <summary>
    /// Writes every change kept in memory in one transaction. When the file cannot take it (disk full, read-only,
    /// an I/O error) nothing of it is written, the changes stay in memory for the next commit, and
    /// <see cref="WriteError"/> says why; false then.
    /// </summary>
    public bool Commit()
    {
        if (!HasUnsaved) return true;
        try
        {
            using (var tx = _connection.BeginTransaction(deferred: false))
            {
                if (_pendingDeleteAll)
                {
                    _deleteAll.Transaction = tx;
                    _deleteAll.ExecuteNonQuery();
                }
                foreach (var (key, entry) in _pending)
                {
                    if (entry is { } e)
                    {
                        _upsert.Transaction = tx;
                        _upKey.Value = key;
                        _upType.Value = e.Type;
                        _upValue.SqliteType = e.Type switch { TypeInt => SqliteType.Integer, TypeFloat => SqliteType.Real, _ => SqliteType.Text };
                        _upValue.Value = e.Type switch { TypeInt => e.Int, TypeFloat => e.Float, _ => e.Text! };
                        _upsert.ExecuteNonQuery();
                    }
                    else
                    {
                        _delete.Transaction = tx;
                        _delKey.Value = key;
                        _delete.ExecuteNonQuery();
                    }
                }
                tx.Commit();
            }
            _pending.Clear();
            _pendingDeleteAll = false;
            WriteError = null;
            Failure = PrefsWriteFailure.None;
            return true;
        }
        catch (SqliteException ex)
        {
            Failure = ex.SqliteErrorCode switch
            {
                SqliteFull => PrefsWriteFailure.DiskFull,
                SqliteReadOnly or SqlitePerm or SqliteCantOpen => PrefsWriteFailure.ReadOnly,
                _ => PrefsWriteFailure.Other,
            };
            WriteError = Failure switch
            {
                PrefsWriteFailure.DiskFull => "the disk is full",
                PrefsWriteFailure.ReadOnly => "the store is read-only",
                _ => ex.Message,
            };
            return false;
        }
        finally
        {
            _upsert.Transaction = null;
            _delete.Transaction = null;
            _deleteAll.Transaction = null;
        }
    }

    public void Dispose()
    {
        Commit();
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        try { Exec(_connection, "PRAGMA wal_checkpoint(TRUNCATE)"); }
        catch (SqliteException) { }
        _connection.Dispose();
    }
}
