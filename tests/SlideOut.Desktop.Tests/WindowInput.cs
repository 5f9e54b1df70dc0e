using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace SlideOut.Desktop.Tests;

/// <summary>What the window tests do to a running game: find its window, press and drag with xdotool, read its store.</summary>
public static class WindowInput
{

    /// <summary>The game's window, once it is visible.</summary>
    public static string Window(Process p) =>
        AppRunner.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", p.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    /// <summary>A press held for a few frames, as a finger does (raylib misses a press and release between two frames).</summary>
    public static void Click(string window, int x, int y, int holdMs = 80)
    {
        AppRunner.Tool("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1");
        Thread.Sleep(holdMs);
        AppRunner.Tool("xdotool", "mouseup", "1");
    }

    /// <summary>A drag in <paramref name="steps"/> moves of <paramref name="stepMs"/> each, held still for <paramref name="holdMs"/> at both ends.</summary>
    public static void Drag(string window, (int x, int y) from, (int x, int y) to, int steps, int stepMs, int holdMs)
    {
        AppRunner.Tool("xdotool", "mousemove", "--window", window, from.x.ToString(), from.y.ToString(), "mousedown", "1");
        Thread.Sleep(holdMs);
        for (int i = 1; i <= steps; i++)
        {
            int x = from.x + (to.x - from.x) * i / steps, y = from.y + (to.y - from.y) * i / steps;
            AppRunner.Tool("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString());
            Thread.Sleep(stepMs);
        }
        Thread.Sleep(holdMs);
        AppRunner.Tool("xdotool", "mouseup", "1");
    }

    /// <summary>
    /// Plays the level on show move by move once the board takes input: each move (a drag) is made again while
    /// the board still shows it was lost; the last one must win (the win popup shows). The app runs with
    /// <c>--stats-file</c> <paramref name="statsFile"/>.
    /// </summary>
    public static void PlayToWin(string statsFile, params Action[] moves)
    {
        static string Stat(Dictionary<string, string> s, string key) => s.GetValueOrDefault(key, "");
        AppRunner.WaitForStats(statsFile, s => Stat(s, "board_keys") == "open", "the level never took input");
        for (int i = 0; i < moves.Length; i++)
        {
            string made = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bool last = i == moves.Length - 1;
            string now = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            AppRunner.ActUntil(statsFile, moves[i],
                s => last ? Stat(s, "popup") == "win" : Stat(s, "moves") == now && Stat(s, "board_keys") == "open",
                s => Stat(s, "moves") == made && Stat(s, "board_keys") == "open",
                last ? $"move {i + 1} did not win the level" : $"move {i + 1} was not made");
        }
    }

    /// <summary>Presses Share on the win popup until the app reports the picture it wrote; returns its path.</summary>
    public static string ShareFromWinPopup(string window, string statsFile, int x = 270, int y = 662)
    {
        var stats = AppRunner.ActUntil(statsFile, () => Click(window, x, y),
            s => s.GetValueOrDefault("share_file", "none") != "none",
            s => s.GetValueOrDefault("share_file", "none") == "none" && s.GetValueOrDefault("popup") == "win",
            "Share on the win popup wrote no picture");
        return stats["share_file"];
    }

    /// <summary>The stored value of a preference, or null while it is not there.</summary>
    public static long? StoredInt(string db, string key)
    {
        if (!File.Exists(db)) return null;
        try
        {
            using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            return cmd.ExecuteScalar() is long v ? v : null;
        }
        catch (SqliteException)
        {
            // The game may be creating the store at this moment.
            return null;
        }
    }
}
