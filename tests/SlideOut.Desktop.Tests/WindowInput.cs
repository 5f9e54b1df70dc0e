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
