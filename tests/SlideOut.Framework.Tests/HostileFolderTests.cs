/*
 * Checks that log clean-up, log writing and the configuration, version and store writers change
 * nothing outside the data root when entries in the root are symbolic links. A link test fills an
 * outside folder, takes a snapshot of it with Tree, plants links to it in a fresh
 * FrameworkTestRoot, runs the framework and compares a second snapshot. The snapshot has to come
 * after the outside is filled and before the framework runs. Clean-up goes by age as well as name
 * and owner, so files meant to look expired are made with Old.
 */
using System.Security.Cryptography;
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Framework;
using SlideOut.Framework.Res;
using SlideOut.Framework.Startup;

namespace SlideOut.Framework.Tests;

/// <summary>
/// A data folder set up against the game: old files it did not write, folders and files linked to a place outside
/// it. The clean-up and every writer must leave the outside exactly as it was, checked on the file system.
/// </summary>
public class HostileFolderTests
{
    /// <summary>
    /// Old enough for the clean-up to remove the game's own log files, so a file of this age that
    /// survives was spared for another reason.
    /// </summary>
    private static readonly DateTime TwoDaysAgo = DateTime.Now.AddDays(-2);

    /// <summary>Every entry under a folder: kind, size, time, content hash and link target. Links are not followed.</summary>
    private static SortedDictionary<string, string> Tree(string folder)
    {
        // Keyed by path relative to the folder, so an added, removed or renamed entry shows as a
        // differing key and a changed one as a differing value.
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        void Walk(DirectoryInfo dir)
        {
            foreach (var e in dir.EnumerateFileSystemInfos())
            {
                var rel = Path.GetRelativePath(folder, e.FullName);
                // Tested before the folder case because a link to a folder is also a
                // DirectoryInfo; in the other order Walk would follow it and leave the tree.
                if (e.LinkTarget != null) result[rel] = "link->" + e.LinkTarget;
                else if (e is DirectoryInfo d)
                {
                    // A folder is recorded without its time; a change in it shows through its
                    // entries.
                    result[rel] = "dir";
                    Walk(d);
                }
                else
                    result[rel] = $"file {((FileInfo)e).Length} {e.LastWriteTimeUtc.Ticks} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(e.FullName)))}";
            }
        }
        Walk(new DirectoryInfo(folder));
        return result;
    }

    /// <summary>
    /// Creates the missing parent folders, writes the file and only then sets its time back,
    /// because writing would make it new again. Returns the path so that the caller can check it
    /// after the clean-up.
    /// </summary>
    private static string Old(string path, string text = "not the game's")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        File.SetLastWriteTime(path, TwoDaysAgo);
        return path;
    }

    /// <summary>
    /// A folder beside the test roots, not inside one, standing for the user's other files. The
    /// indexer only builds a path and creates nothing; Dispose deletes the folder with all its
    /// content.
    /// </summary>
    private sealed class Outside : IDisposable
    {
        public string Folder { get; } = Path.Combine(Path.GetTempPath(), "slideout-outside-" + Guid.NewGuid().ToString("N")[..8]);
        public Outside() => Directory.CreateDirectory(Folder);
        public string this[string rel] => Path.Combine(Folder, rel);
        public void Dispose() => Directory.Delete(Folder, true);
    }

    [Fact]
    public void Clean_up_deletes_nothing_it_did_not_write_and_follows_no_link_out_of_the_data_folder()
    {
        using var root = new FrameworkTestRoot();
        using var outside = new Outside();
        // Outside: old files of every name the clean-up looks for, reached through links from inside.
        Old(outside["log_20000101.txt"]);
        Old(outside["runlog/runlog_20000101.txt"]);
        Old(outside["dl/big.iso"]);
        Old(outside["cache/libfoo_1.0.deb"]);
        // A marker outside does not make the folder the game's.
        Old(outside["cache/" + OwnedFolder.MarkerName]);
        Old(outside["deep/log_20000102.txt"]);
        // Taken once the outside is complete; a file added there later would look like damage done
        // by the framework.
        var before = Tree(outside.Folder);

        // Inside: a cache folder the game never made, with a system's old file in it.
        var apt = Old(Path.Combine(root.Root, "cache", "apt", "archives", "libfoo_1.0.deb"));
        // As old as the others and in the log folder, but without a log's name: age and place
        // alone must not get a file deleted.
        var userLog = Old(Path.Combine(root.Persistent, "log", "notes.txt"));
        // Has a log's name and age but lies one level down, so it survives only if the clean-up
        // stays out of subfolders.
        var deepLog = Old(Path.Combine(root.Persistent, "log", "sub", "log_20000103.txt"));
        File.CreateSymbolicLink(Path.Combine(root.Persistent, "log", "log_20000104.txt"), outside["log_20000101.txt"]);
        Directory.CreateSymbolicLink(Path.Combine(root.Persistent, "log", "linked"), outside["deep"]);
        // The root's constructor has already opened the logger, so a real runlog folder is there
        // and must go before a link can take its name.
        Directory.Delete(Path.Combine(root.Persistent, "runlog"), true);
        Directory.CreateSymbolicLink(Path.Combine(root.Persistent, "runlog"), outside["runlog"]);
        Directory.CreateSymbolicLink(Path.Combine(root.Persistent, "Download"), outside["dl"]);
        // The game's own old log file is still cleaned.
        var ownOld = Old(Path.Combine(root.Persistent, "log", "log_20000105.txt"));

        // Reopening makes the logger meet the planted links too, so the snapshot below also covers
        // files it might create through them.
        LoggerHelper.Reopen();
        LoggerHelper.DeleteLogs();

        Assert.Equal(before, Tree(outside.Folder));
        Assert.True(File.Exists(apt));
        Assert.True(File.Exists(userLog));
        Assert.True(File.Exists(deepLog));
        // Checks the link itself, which must stay; its target is covered by the snapshot.
        Assert.True(SafeFile.IsLink(Path.Combine(root.Persistent, "log", "log_20000104.txt")));
        Assert.False(File.Exists(ownOld));
    }

    [Fact]
    public void A_cache_folder_linked_outside_is_not_cleaned_even_with_the_marker_there()
    {
        using var root = new FrameworkTestRoot();
        using var outside = new Outside();
        Old(outside["cache/" + OwnedFolder.MarkerName]);
        Old(outside["cache/a.dat"]);
        var before = Tree(outside.Folder);
        // Seen through this link, the cache folder does contain the marker. Finding the marker is
        // therefore not enough, and the clean-up must also notice that the folder is a link.
        Directory.CreateSymbolicLink(Path.Combine(root.Root, "cache"), outside["cache"]);

        LoggerHelper.DeleteLogs();

        Assert.Equal(before, Tree(outside.Folder));
    }

    [Fact]
    public void The_cache_the_game_made_is_cleaned_but_not_folders_put_into_it()
    {
        using var root = new FrameworkTestRoot();
        var cache = Path.Combine(root.Root, "cache");
        // Both the cache and its subfolder are made through OwnedFolder, whereas apt below is made
        // as a plain folder. The two old files differ only in that, so it decides which one is
        // deleted.
        OwnedFolder.Create(cache);
        OwnedFolder.Create(Path.Combine(cache, "pictures"));
        var ours = Old(Path.Combine(cache, "pictures", "p.bin"));
        var planted = Old(Path.Combine(cache, "apt", "x.deb"));

        LoggerHelper.DeleteLogs();

        Assert.False(File.Exists(ours));
        Assert.True(File.Exists(planted));
        Assert.True(File.Exists(Path.Combine(cache, OwnedFolder.MarkerName)));
    }

    [Fact]
    public void A_linked_log_file_and_a_linked_runlog_folder_get_nothing_and_the_refusal_is_said_once()
    {
        using var root = new FrameworkTestRoot();
        using var outside = new Outside();
        File.WriteAllText(outside["victim.txt"], "keep me\n");
        Directory.CreateDirectory(outside["runlog"]);
        var before = Tree(outside.Folder);
        // Closes the writer first, so that the day's log file and the runlog folder can be
        // replaced by links before Reopen finds them.
        LoggerHelper.Release();
        string day = DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
        File.Delete(root.LogFile);
        File.CreateSymbolicLink(root.LogFile, outside["victim.txt"]);
        Directory.Delete(Path.Combine(root.Persistent, "runlog"), true);
        Directory.CreateSymbolicLink(Path.Combine(root.Persistent, "runlog"), outside["runlog"]);
        var errors = new List<string>();
        // Collects errors under a lock, as the callback may be called from another thread than the
        // test's.
        EngineConsole.LogCallback cb = (m, _, t) => { if (t == LogType.Error) lock (errors) errors.Add(m); };
        EngineConsole.logMessageReceived += cb;
        try
        {
            LoggerHelper.Reopen();
            // Twenty lines give the refusal twenty chances to be repeated; the Assert.Single
            // checks below fail at the second report.
            for (int i = 0; i < 20; i++) LoggerHelper.Info("line " + i);
            LoggerHelper.Writer!.WriteLog1("run line");
            // Flushed while the callback is still attached, so that errors raised by queued lines
            // are collected as well.
            LoggerHelper.Writer!.Flush();
        }
        finally
        {
            EngineConsole.logMessageReceived -= cb;
        }

        Assert.Equal(before, Tree(outside.Folder));
        Assert.False(File.Exists(Path.Combine(outside["runlog"], string.Format(LogWriter.m_runlogFileName, day))));
        lock (errors)
        {
            // One report is expected for the linked file and one for the linked folder. The
            // predicates look at path and reason, so unrelated errors do not disturb the count.
            Assert.Single(errors, e => e.Contains(root.LogFile, StringComparison.Ordinal) && e.Contains("symbolic link", StringComparison.Ordinal));
            Assert.Single(errors, e => e.Contains(Path.Combine(root.Persistent, "runlog"), StringComparison.Ordinal) && e.Contains("symbolic link", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Configuration_version_file_and_store_are_never_written_through_links()
    {
        using var root = new FrameworkTestRoot();
        using var outside = new Outside();
        File.WriteAllText(outside["victim.txt"], "keep me\n");
        Directory.CreateDirectory(outside["config"]);
        var before = Tree(outside.Folder);

        // A linked configuration folder: the new file would land outside.
        Directory.CreateSymbolicLink(Path.Combine(root.Persistent, "config"), outside["config"]);
        Assert.Throws<RefusedWriteException>(() => FileManager.SaveFile(InitConfig.ConfigPath, "a=1", false));

        // A version file that is a link to another file.
        File.CreateSymbolicLink(VerMgr.VerFilePath, outside["victim.txt"]);
        VerMgr.Dispose();
        var db = VerMgr.Instance;
        db.UpdateVerDb(new VerData { id = CommonUtil.Md5Sum("x"), ck = CommonUtil.Md5Sum("y"), len = 5, pos = VerData.ResPos.LOCAL, tp = VerData.ResType.UI });
        // UpdateVerDb only has to accept the entry; the refusal is expected from Save, where the
        // file would be written.
        Assert.Throws<RefusedWriteException>(db.Save);
        VerMgr.Dispose();

        // A store file, or its journal, linked elsewhere.
        var store = Path.Combine(root.Root, "store");
        Directory.CreateDirectory(store);
        // Only the journal is a link and no prefs.db exists yet, so Open has to check the
        // journal's path as well as the store's own.
        File.CreateSymbolicLink(Path.Combine(store, "prefs.db-wal"), outside["victim.txt"]);
        // Assert.Throws wants the exact type: a plain IOException here, not the
        // RefusedWriteException of the two cases above.
        var refused = Assert.Throws<IOException>(() => Prefs.Open(store));
        Assert.Contains("symbolic link", refused.Message);

        Assert.Equal(before, Tree(outside.Folder));
    }
}
