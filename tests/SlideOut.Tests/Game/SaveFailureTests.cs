/*
 * Puts the save path through two real write failures, a tiny tmpfs filled up and a database file
 * made immutable. Each test builds the scene, points the static Prefs at the failing place, wins a
 * level with Win, then compares the running game, Prefs and the file itself as read by Stored.
 * Listeners on the console count how often the player was told. Both tests need Linux tools and
 * root.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SlideOut.Engine.Storage;
using SlideOut.Game;
using SlideOut.Services.Toasts;
using SlideOut.Tests.UI;

namespace SlideOut.Tests.Game;

/// <summary>
/// A store on a disk that fills up, or a save file made read-only: the win still opens its popup, the star is kept
/// in memory, the player is told once, and what was kept is written when the disk has room again.
/// </summary>
public class SaveFailureTests
{
    /// <summary>
    /// Runs a system command and fails the test with its error output unless it exits with 0.
    /// Arguments go in one by one, so no shell quoting is involved.
    /// </summary>
    private static void Sh(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} failed (this test needs to mount a small tmpfs and set file attributes, as root): {err}");
    }

    /// <summary>
    /// Reads a value straight from the database file, past anything Prefs holds in memory. Null
    /// means there is no such row. Pooling is off so that the file is really closed on return,
    /// which the later umount depends on.
    /// </summary>
    private static string? Stored(string folder, string key)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "prefs.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar()?.ToString();
    }

    /// <summary>
    /// Wins the first level of the first mode in one move, worth three stars under Star_0_1. The
    /// level has to be loaded and made current before play starts; the three steps give the popup
    /// frames to open in.
    /// </summary>
    private static void Win(SceneRig rig)
    {
        var level = rig.Game.AllLevels[0][0];
        rig.Game.SelectedGameMode(0);
        Assert.True(rig.Game.TryLoadLevel(level));
        rig.Game.CurrentLevel = level;
        rig.Game.PlayGame();
        rig.Game.move = 1;
        rig.Game.WinGame();
        rig.Host.Step(3);
    }

    private static int Notices(List<string> lines, string text) => lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void On_a_full_disk_the_win_opens_its_popup_the_player_is_told_once_and_the_star_is_written_later()
    {
        using var rig = new SceneRig();
        // Lies inside the rig's own folder, so it goes when the rig's store is removed.
        var disk = Path.Combine(rig.Store.Folder, "small-disk");
        Directory.CreateDirectory(disk);
        Sh("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", disk);
        var told = new List<string>();
        SlideOut.Engine.EngineConsole.LogCallback cb = (m, _, _) => { lock (told) told.Add(m); };
        SlideOut.Engine.EngineConsole.logMessageReceived += cb;
        try
        {
            Prefs.Open(disk);
            // A write while there is still room, so that the store is known to work before the
            // disk fills.
            Prefs.SetInt("before", 1);
            var filler = Path.Combine(disk, "filler");
            using (var f = new FileStream(filler, FileMode.Create))
            {
                var block = new byte[4096];
                // Only the exception ends the loop. At 4096 bytes a block, 256k holds 64 blocks at
                // most, fewer with the database already there.
                try { while (true) { f.Write(block); f.Flush(); } }
                catch (IOException) { }
            }

            Win(rig);

            Assert.True(rig.Popups.IsShowing(GameManager.PopupWinId));
            Assert.Equal(3, rig.Game.AllLevels[0][0].GetStar());
            Assert.Equal(3, rig.Game.gameModeInfors[0].totalStarInMode);
            Assert.True(Prefs.HasUnsaved);
            // The game and Prefs have the star while the file does not: the win is in memory only.
            Assert.Null(Stored(disk, "Star_0_1"));
            var text = "message to the player: " + SaveProblemNotice.TextFor(PrefsWriteFailure.DiskFull);
            lock (told) Assert.Equal(1, Notices(told, text));

            File.Delete(filler);
            // One second past the retry interval, so a retry falls due now that the filler is
            // gone.
            rig.Host.Advance(SaveProblemNotice.RetrySeconds + 1);
            Assert.False(Prefs.HasUnsaved);
            Assert.Equal("3", Stored(disk, "Star_0_1"));
            Assert.Equal("3", Stored(disk, "TotalStar_0"));
            // Still one: neither the retry nor the recovery repeats the message.
            lock (told) Assert.Equal(1, Notices(told, text));
        }
        finally
        {
            SlideOut.Engine.EngineConsole.logMessageReceived -= cb;
            // The store must be closed first, since a mount with an open file on it is busy and
            // cannot be unmounted.
            Prefs.Close();
            Sh("umount", disk);
        }
    }

    [Fact]
    public void With_a_read_only_save_file_the_game_plays_on_and_says_so_once()
    {
        using var rig = new SceneRig();
        var folder = Path.Combine(rig.Store.Folder, "locked");
        Prefs.Open(folder);
        Prefs.SetInt("before", 1);
        Prefs.Close();
        var db = Path.Combine(folder, "prefs.db");
        // The immutable flag stops root too, which plain file permissions would not.
        Sh("chattr", "+i", db);
        var told = new List<string>();
        SlideOut.Engine.EngineConsole.LogCallback cb = (m, _, _) => { lock (told) told.Add(m); };
        SlideOut.Engine.EngineConsole.logMessageReceived += cb;
        try
        {
            Prefs.Open(folder);
            Win(rig);
            Assert.True(rig.Popups.IsShowing(GameManager.PopupWinId));
            Assert.Equal(3, Prefs.GetInt("Star_0_1"));
            Assert.True(Prefs.HasUnsaved);
            // Long enough for several retries, all of which fail; the message must still appear
            // once.
            rig.Host.Advance(3 * SaveProblemNotice.RetrySeconds);
            var text = "message to the player: " + SaveProblemNotice.TextFor(PrefsWriteFailure.ReadOnly);
            lock (told) Assert.Equal(1, Notices(told, text));
            Assert.Null(Stored(folder, "Star_0_1"));
        }
        finally
        {
            SlideOut.Engine.EngineConsole.logMessageReceived -= cb;
            Prefs.Close();
            // Has to be undone before the rig is disposed, because an immutable file cannot be
            // deleted with its folder.
            Sh("chattr", "-i", db);
        }
    }
}
