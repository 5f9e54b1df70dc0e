/*
 * Tests the preference store from its public calls down to the SQLite file beneath it: values by
 * type, batches, crash survival, damaged files, locks and racing openers. Prefs is static, so each
 * test opens it on a private temporary folder and Dispose closes it before the folder goes. Many
 * tests also open the file with a second, unpooled connection, to see what is really on disk or to
 * plant a fault. A console listener collects warnings and errors, which lets a test demand silence
 * or exactly one line.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SlideOut.Engine.Storage;

namespace SlideOut.Engine.Tests;

public sealed class PrefsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("slideout-prefs-").FullName;
    private readonly List<string> _warnings = new();
    /// <summary>
    /// The delegate is kept in a field so that Dispose removes the very instance that was added;
    /// the event is static and would otherwise hold on to this object.
    /// </summary>
    private readonly EngineConsole.LogCallback _listener;

    public PrefsTests()
    {
        EngineConsole.WriteToStandardError = false;
        // Plain log lines are dropped; every other type is recorded, so an empty list means no
        // warning or error was raised since construction.
        _listener = (m, _, t) => { if (t != LogType.Log) _warnings.Add(m); };
        EngineConsole.logMessageReceived += _listener;
    }

    public void Dispose()
    {
        EngineConsole.logMessageReceived -= _listener;
        // Closing comes before the delete so that no open database file stands in its way. It also
        // runs when the test never opened the store or has already closed it, so Close has to
        // tolerate that.
        Prefs.Close();
        Directory.Delete(_dir, true);
    }

    private string DbPath => Path.Combine(_dir, "prefs.db");

    /// <summary>
    /// Returns the first row of SQLite's own check, which is the single word "ok" when no problem
    /// is found.
    /// </summary>
    private static string Integrity(string path)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // keep its handle and could disturb later opens, locks or the folder's deletion.
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return (string)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void Values_round_trip_by_type_and_survive_reopening()
    {
        Prefs.Open(_dir);
        Prefs.SetInt("level", 12);
        Prefs.SetFloat("volume", 0.3f);
        // Quotes, a semicolon and comment marks would break a statement built by joining strings,
        // so the value survives only if it is passed as data.
        Prefs.SetString("name", "玩家 \"one\"'; DROP TABLE prefs; --");
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        // This is the second write to the same key: the later value must replace the first, and
        // the smallest int must survive storage.
        Prefs.SetInt("level", int.MinValue);
        Prefs.Save();
        Prefs.Close();
        // Reading a closed store throws instead of returning a default, which would look like a
        // missing key.
        Assert.Throws<InvalidOperationException>(() => Prefs.GetInt("level"));

        Prefs.Open(_dir);
        Assert.Equal(int.MinValue, Prefs.GetInt("level"));
        Assert.Equal(0.3f, Prefs.GetFloat("volume"));
        Assert.Equal("玩家 \"one\"'; DROP TABLE prefs; --", Prefs.GetString("name"));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Equal(5, Prefs.GetInt("gone", 5));
        Assert.Equal("", Prefs.GetString("missing"));
        // Another type under the key reads as the default.
        Assert.Equal(-1, Prefs.GetInt("volume", -1));
        Assert.Equal(2f, Prefs.GetFloat("name", 2f));
        Assert.Equal("d", Prefs.GetString("level", "d"));
        Prefs.SetString("level", "now text");
        // A key holds one value of one type: writing text replaced the earlier int, so the int
        // read falls back to 0.
        Assert.Equal(0, Prefs.GetInt("level"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("name"));
        Prefs.Close();
        Assert.Equal("ok", Integrity(DbPath));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void The_writes_of_a_batch_reach_the_file_together_when_it_ends()
    {
        Prefs.Open(_dir);
        // Written before the batch, so the file already holds a committed 7 for this key.
        Prefs.SetInt("total", 7);
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        conn.Open();
        long Count()
        {
            using var cmd = conn.CreateCommand();
            // Leaving out the value 7 makes the count ignore the committed old total. It is 0
            // until the batch lands and 3 once star, total and mode all hold their new values.
            cmd.CommandText = "SELECT count(*) FROM prefs WHERE key IN ('star', 'total', 'mode') AND value <> 7";
            return (long)cmd.ExecuteScalar()!;
        }
        using (Prefs.Batch())
        {
            Prefs.SetInt("star", 3);
            // The inner batch ends here, yet the count below must still be 0: only the outermost
            // end commits.
            using (Prefs.Batch()) Prefs.SetInt("total", 10);
            Prefs.SetInt("mode", 2);
            // Reads see the batch at once; the file sees nothing of it until the outermost end.
            Assert.Equal(10, Prefs.GetInt("total"));
            Assert.Equal(0L, Count());
        }
        // All three rows appear together, and no Save call was needed.
        Assert.Equal(3L, Count());
        Assert.False(Prefs.HasUnsaved);
    }

    [Theory]
    [InlineData("4294967296")]
    [InlineData("-1")]
    [InlineData("7")]
    [InlineData("9223372036854775807")]
    public void A_row_of_a_type_the_game_never_writes_is_skipped_with_an_error_naming_the_store_and_kept(string type)
    {
        // The store is first created and closed normally, so the table exists and the foreign row
        // can be inserted without another writer in the way.
        Prefs.Open(_dir);
        Prefs.SetInt("good", 5);
        Prefs.Close();
        using (var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            // The second column is the type. The largest cases do not fit an int: 4294967296 cut
            // to 32 bits would become 0, so a narrowing cast before the check could take it for
            // another type.
            cmd.CommandText = $"INSERT INTO prefs VALUES('x', {type}, 0)";
            cmd.ExecuteNonQuery();
        }

        Prefs.Open(_dir);

        Assert.Equal(5, Prefs.GetInt("good"));
        Assert.False(Prefs.HasKey("x"));
        // The single line must come from the second open, and it has to name both the file and the
        // key.
        var line = Assert.Single(_warnings);
        Assert.Contains(DbPath, line);
        Assert.Contains("'x'", line);
        // A write to another key follows before the file is checked again, to show that saving
        // does not drop the skipped row.
        Prefs.SetInt("good", 6);
        Prefs.Close();
        using var check = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        check.Open();
        using var q = check.CreateCommand();
        q.CommandText = "SELECT count(*) FROM prefs WHERE key = 'x'";
        Assert.Equal(1L, q.ExecuteScalar());
    }

    [Fact]
    public void Writes_are_committed_at_once_and_visible_to_another_connection()
    {
        Prefs.Open(_dir);
        Prefs.SetInt("coins", 250);
        // The second connection opens while Prefs is still open and no Save has been called, so it
        // can see the coins only if SetInt committed before returning.
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'coins'";
        Assert.Equal(250L, cmd.ExecuteScalar());
        using var mode = conn.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";
        // In write-ahead logging, a reader and a writer do not block each other; the kill test
        // below also looks for the log file of this mode.
        Assert.Equal("wal", mode.ExecuteScalar());
    }

    [Fact]
    public void Every_write_that_returned_survives_a_kill_of_the_writer()
    {
        // The test assembly has its own Main in PrefsKillChild, so the same dll serves as the
        // child program.
        var dll = typeof(PrefsKillChild).Assembly.Location;
        // The variable, when set and not empty, names the dotnet host to use; otherwise dotnet is
        // looked up on the path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", dll, PrefsKillChild.Mode, _dir }) psi.ArgumentList.Add(a);
        // The output handlers run on other threads while this one polls the count, so both
        // collections must be concurrent.
        var printed = new ConcurrentQueue<int>();
        var errors = new ConcurrentQueue<string>();
        using var child = Process.Start(psi)!;
        child.OutputDataReceived += (_, e) =>
        {
            // Only whole lines count: the terminator shows the print completed.
            if (e.Data is { } line && line.EndsWith(';') && int.TryParse(line.AsSpan(0, line.Length - 1), out var i)) printed.Enqueue(i);
        };
        // Reading the error stream also keeps its pipe from filling up and blocking the child.
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // Waits for 600 printed keys, but gives up when the child ends or 90 seconds pass; the
        // asserts afterwards tell these cases apart.
        var deadline = Stopwatch.StartNew();
        while (printed.Count < 600 && !child.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(90)) Thread.Sleep(5);
        // Checked before the kill, because a child that had ended by itself would prove nothing
        // about being killed.
        Assert.False(child.HasExited, "child ended early: " + string.Join("\n", errors));
        child.Kill(); // SIGKILL: no clean-up runs in the child
        // Without a timeout this also waits until the redirected output is read to its end, so
        // printed no longer changes afterwards.
        child.WaitForExit();
        Assert.True(printed.Count >= 600, $"child printed only {printed.Count} keys");
        // A clean close of the last connection would normally fold the log into the database and
        // delete it, so its presence shows that the next open really has to recover.
        Assert.True(File.Exists(DbPath + "-wal"), "the kill should leave the write-ahead log behind");

        Prefs.Open(_dir);
        Assert.Empty(_warnings);
        int last = printed.Max();
        foreach (var i in printed)
        {
            var key = PrefsKillChild.KeyOf(i);
            switch (i % 3)
            {
                // The defaults passed here and below are values the child does not write, so a
                // lost key fails the comparison instead of passing by chance.
                case 0: Assert.Equal(PrefsKillChild.IntOf(i), Prefs.GetInt(key, int.MinValue)); break;
                case 1: Assert.Equal(PrefsKillChild.FloatOf(i), Prefs.GetFloat(key, float.NaN)); break;
                default: Assert.Equal(PrefsKillChild.StringOf(i), Prefs.GetString(key, "<missing>")); break;
            }
        }
        // The child writes the counter before it prints, so it may have stored a later number than
        // the last one printed, but not an earlier one.
        Assert.True(Prefs.GetInt("counter", -1) >= last);
        Prefs.Close();
        Assert.Equal("ok", Integrity(DbPath));
    }

    public static TheoryData<string> DamagedKinds => new() { "garbage", "foreign-sqlite", "wrong-version", "corrupt-pages", "unsupported-format" };

    [Theory]
    [MemberData(nameof(DamagedKinds))]
    public void A_damaged_or_foreign_store_is_set_aside_with_one_line_and_a_new_one_starts(string kind)
    {
        MakeDamaged(kind);
        // The bytes are read before the store is opened, so the copy set aside can be compared
        // with the untouched file.
        var original = File.ReadAllBytes(DbPath);

        Prefs.Open(_dir);
        Assert.Single(_warnings);
        Assert.Contains("prefs.db.damaged-", _warnings[0]);
        // SQLite's -wal and -shm companions may be moved along with the database, so they are left
        // out before demanding exactly one file.
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(original, File.ReadAllBytes(aside));

        // The new store starts empty: the value 9 that two of the kinds wrote under this key must
        // not come through.
        Assert.False(Prefs.HasKey("level"));
        Prefs.SetInt("level", 3);
        Prefs.Close();
        Prefs.Open(_dir);
        Assert.Equal(3, Prefs.GetInt("level"));
        // Still one line after the second open, so the replacement store was accepted without
        // complaint.
        Assert.Single(_warnings);
        Prefs.Close();
        Assert.Equal("ok", Integrity(DbPath));
    }

    /// <summary>
    /// Leaves a bad file at DbPath with no connection open. The kinds that start from a real store
    /// write it through Prefs and close it first, so that the change is made to a finished file.
    /// </summary>
    private void MakeDamaged(string kind)
    {
        switch (kind)
        {
            case "garbage":
                File.WriteAllText(DbPath, "this is not a database, but somebody's notes\n" + new string('x', 5000));
                break;
            case "foreign-sqlite":
                // A sound SQLite database with someone else's table, so being readable is not
                // enough to be accepted.
                RawSql("CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case "wrong-version":
                Prefs.Open(_dir);
                Prefs.SetInt("level", 9);
                Prefs.Close();
                // Only the version number in the header changes; the table and its rows stay
                // intact.
                RawSql("PRAGMA user_version = 7;");
                break;
            case "unsupported-format":
                Prefs.Open(_dir);
                Prefs.SetInt("level", 9);
                Prefs.Close();
                using (var f = new FileStream(DbPath, FileMode.Open, FileAccess.ReadWrite))
                {
                    // The schema format number (bytes 44-47 of the header), far above any SQLite knows.
                    f.Position = 47;
                    // The field is stored with its highest byte first, so byte 47 is the lowest
                    // one and a small number becomes 9.
                    f.WriteByte(9);
                }
                break;
            case "corrupt-pages":
                Prefs.Open(_dir);
                // 400 rows of over 100 characters need more than 40,000 bytes, enough to spread
                // over many pages. The keys are level0, level1 and so on, so plain "level" stays
                // absent.
                for (int i = 0; i < 400; i++) Prefs.SetString("level" + i, new string('v', 100) + i);
                Prefs.Close();
                using (var f = new FileStream(DbPath, FileMode.Open, FileAccess.ReadWrite))
                {
                    Assert.True(f.Length > 4096 * 4);
                    var junk = new byte[3000];
                    // The fixed seed makes the damage the same on each run.
                    new Random(5).NextBytes(junk);
                    // With 4096-byte pages this is 8 bytes into the third page, and 3000 bytes end
                    // before the fourth. The file header on the first page stays valid, so the
                    // damage is not visible from there.
                    f.Position = 4096 * 2 + 8;
                    f.Write(junk);
                }
                break;
        }
    }

    private void RawSql(string sql)
    {
        // The default open mode creates a missing file, which the foreign database case depends
        // on.
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_store_locked_by_another_process_is_reported_and_left_alone()
    {
        Prefs.Open(_dir);
        Prefs.SetInt("level", 4);
        Prefs.Close();
        using (var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            holder.Open();
            using var cmd = holder.CreateCommand();
            // The holder keeps an exclusive lock and an uncommitted change of level to 5 while the
            // open is tried.
            cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = 5 WHERE key = 'level';";
            cmd.ExecuteNonQuery();
            // A lock is no damage: the open must fail with an error naming the store, and the
            // asserts below require that nothing was moved aside.
            var ex = Assert.Throws<IOException>(() => Prefs.Open(_dir));
            Assert.Contains("prefs.db", ex.Message);
            Assert.False(Prefs.IsOpen);
        }
        Assert.Empty(Directory.GetFiles(_dir, "prefs.db.damaged-*"));
        Assert.Empty(_warnings);
        Prefs.Open(_dir);
        // Disposing the holder rolled its update back, so the value is still 4 and the store opens
        // normally again.
        Assert.Equal(4, Prefs.GetInt("level"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("dangling-link")]
    public void A_store_that_cannot_be_a_file_is_named_in_the_error_and_nothing_is_set_aside(string kind)
    {
        // A folder in the file's place cannot be opened as a database. The link in the other case
        // points into folders that do not exist, so no file can be created through it either.
        if (kind == "folder") Directory.CreateDirectory(DbPath);
        else File.CreateSymbolicLink(DbPath, Path.Combine(_dir, "gone", "nowhere", "prefs.db"));

        var ex = Assert.Throws<IOException>(() => Prefs.Open(_dir));

        Assert.Contains(DbPath, ex.Message);
        Assert.False(Prefs.IsOpen);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.db.damaged-*"));
    }

    [Fact]
    public void Openers_racing_on_a_new_folder_all_get_the_same_store()
    {
        // Eight openers at once, twenty times: a check-then-create outside one transaction loses this race
        // (a healthy new store set aside, or an opener failing) in most runs.
        for (int round = 0; round < 20; round++)
        {
            var folder = Path.Combine(_dir, "race" + round);
            // Each thread writes only the slot of its own index, so the array needs no lock.
            var stores = new PrefsDatabase?[8];
            var errors = new ConcurrentQueue<Exception>();
            // The barrier releases the threads only when all eight have arrived, which makes their
            // opens collide as closely as possible.
            using (var start = new Barrier(stores.Length))
            {
                var threads = Enumerable.Range(0, stores.Length).Select(i => new Thread(() =>
                {
                    start.SignalAndWait();
                    // Exceptions are caught and queued because one that escaped a thread would end
                    // the whole test process.
                    try { stores[i] = PrefsDatabase.Open(folder); }
                    catch (Exception e) { errors.Enqueue(e); }
                })).ToList();
                threads.ForEach(t => t.Start());
                threads.ForEach(t => t.Join());
            }
            // All stores are closed before the asserts, so a failed round leaves none open and the
            // integrity check finds the file free.
            foreach (var s in stores) s?.Dispose();
            Assert.Empty(errors);
            Assert.True(_warnings.Count == 0, string.Join("\n", _warnings));
            Assert.Equal("ok", Integrity(Path.Combine(folder, "prefs.db")));
        }
    }

    [Fact]
    public void The_data_folder_lock_is_held_once_until_released()
    {
        var folder = Path.Combine(_dir, "data");
        using var held = DataFolderLock.Acquire(folder);
        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName)));
        // Asking again for a folder this process already holds returns the same object instead of
        // failing against its own lock.
        Assert.Same(held, DataFolderLock.Acquire(folder));
        // Another holder of the file (as another process opening it would be) is refused.
        Assert.Throws<IOException>(() => new FileStream(Path.Combine(folder, DataFolderLock.FileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None));
        // Released early to test the state afterwards; the using declaration disposes it once more
        // at the end, so a second Dispose must do no harm.
        held.Dispose();
        Assert.Null(DataFolderLock.Held);
        // This stream now plays the other process: it holds the lock file without sharing, so the
        // Acquire below must be refused with a message naming the folder.
        using var again = new FileStream(Path.Combine(folder, DataFolderLock.FileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        var ex = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder));
        Assert.Contains("already running with the data folder", ex.Message);
        Assert.Contains(folder, ex.Message);
    }

    [Fact]
    public void An_empty_file_from_an_interrupted_creation_is_simply_initialised()
    {
        // A file of zero bytes has no SQLite header, but it holds nothing to keep, so it is filled
        // in place without a warning or a copy set aside.
        File.WriteAllBytes(DbPath, Array.Empty<byte>());
        Prefs.Open(_dir);
        Prefs.SetInt("a", 1);
        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Empty(_warnings);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.db.damaged-*"));
    }
}
