/*
 * Times one small committed write through Prefs.SetInt against the same kind of write through a
 * raw SQLite connection. Setup opens both stores side by side in one temporary folder, and both
 * benchmarks take their keys and values from one running counter.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Microsoft.Data.Sqlite;
using SlideOut.Engine.Storage;

namespace SlideOut.Bench;

/// <summary>
/// A committed preferences write against a raw Microsoft.Data.Sqlite insert-or-replace built as a new command
/// each time, on a database with the same WAL settings.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PrefsBenchmarks
{
    private string _dir = "";
    private SqliteConnection _raw = null!;
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("slideout-bench-prefs-").FullName;
        Prefs.Open(Path.Combine(_dir, "store"));
        var rawDir = Directory.CreateDirectory(Path.Combine(_dir, "raw")).FullName;
        // With pooling off, disposing the connection really closes the database file before
        // Cleanup deletes the folder.
        _raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(rawDir, "raw.db"), Pooling = false }.ToString());
        _raw.Open();
        using var cmd = _raw.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value ANY NOT NULL) STRICT;";
        cmd.ExecuteNonQuery();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Prefs.Close();
        _raw.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true, Description = "raw insert-or-replace, new command")]
    public void RawInsertOrReplace()
    {
        using var cmd = _raw.CreateCommand();
        // No transaction is open, so SQLite commits this statement by itself.
        cmd.CommandText = "INSERT OR REPLACE INTO prefs (key, type, value) VALUES ($k, 0, $v)";
        // The mask keeps 64 keys in play, so the table stops growing: at 64 the key is level0
        // again and its row is replaced with the value 64.
        cmd.Parameters.AddWithValue("$k", "level" + (_i & 63));
        cmd.Parameters.AddWithValue("$v", _i++);
        cmd.ExecuteNonQuery();
    }

    [Benchmark(Description = "Prefs.SetInt")]
    public void SetInt() => Prefs.SetInt("level" + (_i & 63), _i++);
}
