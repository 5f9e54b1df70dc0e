using System.Diagnostics;
using System.Text.Json;

namespace SlideOut.Desktop.Tests;

/// <summary>A whole level played in the real window with the keyboard alone: not one pointer event is sent.</summary>
public sealed class KeyboardOnlyWindowTests : IClassFixture<VirtualDisplay>
{
    public KeyboardOnlyWindowTests(VirtualDisplay display) => display.Use();

    [Fact]
    public void The_first_beginner_level_from_the_main_screen_to_the_win_and_back_to_the_pages_by_keys_only()
    {
        AppRunner.RequireDisplay();
        using var data = new TempFolder();
        var (horizontal, steps) = FirstLevel();
        var result = AppRunner.Run(new[] { "--data-dir", data.Path, "--ads", "off", "--stats" }, whileRunning: p =>
        {
            string w = WindowInput.Window(p);
            Thread.Sleep(1000);
            Key(w, "Return", 900);   // Play: the focus starts there
            Key(w, "Return", 900);   // the pack in progress: BEGINNER
            Key(w, "Return", 0);     // the current level: 1
            // Its blocks are laid out (the attempt is recorded), then they slide in and the board takes keys.
            Assert.True(SpinWait.SpinUntil(() => StoredText(data.File("prefs.db"), "Rec_0_1") != null, 15_000), "the level did not open");
            Thread.Sleep(2000);
            Key(w, "Tab");           // the first key shows the focus, on the main block
            int focused = 0;
            foreach (var (block, move) in steps)
            {
                while (focused != block)
                {
                    Key(w, "Tab");
                    focused = (focused + 1) % horizontal.Length;
                }
                string arrow = horizontal[block] ? (move > 0 ? "Right" : "Left") : (move > 0 ? "Up" : "Down");
                for (int i = 0; i < Math.Abs(move); i++) Key(w, arrow);
            }
            // The way is free: the main block slides out.
            while (focused != 0) { Key(w, "Tab"); focused = (focused + 1) % horizontal.Length; }
            for (int i = 0; i < 5 && WindowInput.StoredInt(data.File("prefs.db"), "Star_0_1") is null or 0; i++) Key(w, "Right", 400);
            Assert.True(SpinWait.SpinUntil(() => WindowInput.StoredInt(data.File("prefs.db"), "Star_0_1") > 0, 15_000), "the level was not won");
            Thread.Sleep(2500);
            Key(w, "Escape", 1500);  // from the win popup back to the level pages
            // And out, through the game's one way out (a tap: the window is gone before a held key's release).
            AppRunner.Tool("xdotool", "key", "--window", w, "q");
        });
        Assert.Equal(0, result.ExitCode);
        var stats = result.Stats();
        Assert.Equal("levels", stats["screen"]);
        Assert.Equal("none", stats["popup"]);
    }

    private static string? StoredText(string db, string key)
    {
        if (!File.Exists(db)) return null;
        try
        {
            using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            return cmd.ExecuteScalar() as string;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return null;
        }
    }

    private static void Key(string window, string key, int afterMs = 250)
    {
        // Held for a few frames: raylib reads a key's state once a frame.
        AppRunner.Tool("xdotool", "keydown", "--window", window, key);
        Thread.Sleep(80);
        AppRunner.Tool("xdotool", "keyup", "--window", window, key);
        Thread.Sleep(afterMs);
    }

    // The first level of the first pack as shipped: which blocks lie horizontally, and its stored solution.
    private static (bool[] horizontal, List<(int block, int move)> steps) FirstLevel()
    {
        string modes = Path.Combine(Path.GetDirectoryName(AppRunner.AppExecutable)!, "content", "modes");
        using var pack = JsonDocument.Parse(File.ReadAllText(Directory.GetFiles(modes, "0-*.json").Single()));
        using var level = JsonDocument.Parse(pack.RootElement.GetProperty("levels")[0].GetString()!);
        using var solution = JsonDocument.Parse(pack.RootElement.GetProperty("solutions")[0].GetString()!);
        var records = level.RootElement.GetProperty("private_ad").EnumerateArray().ToList();
        // The last record is never placed.
        var horizontal = records.Take(records.Count - 1).Select(r => r.GetProperty("width").GetInt32() > 1).ToArray();
        var steps = solution.RootElement.GetProperty("private_ad").EnumerateArray()
            .Select(s => (s.GetProperty("blockIndex").GetInt32(), s.GetProperty("numberMove").GetInt32())).ToList();
        return (horizontal, steps);
    }
}
