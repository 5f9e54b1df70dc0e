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
        string live = data.File("stats.txt");
        var result = AppRunner.Run(new[] { "--data-dir", data.Path, "--ads", "off", "--stats", "--stats-file", live }, whileRunning: p =>
        {
            string w = WindowInput.Window(p);
            Dictionary<string, string> Wait(Func<Dictionary<string, string>, bool> until, string failure) => AppRunner.WaitForStats(live, until, failure);
            string Stat(Dictionary<string, string> s, string key) => s.GetValueOrDefault(key, "");
            Wait(s => Stat(s, "screen") == "main", "the main screen never showed");
            Key(w, "Return");        // Play: the focus starts there
            Wait(s => Stat(s, "screen") == "packs", "Return on Play did not open the packs");
            Key(w, "Return");        // the pack in progress: BEGINNER
            Wait(s => Stat(s, "screen") == "levels", "Return on the pack did not open its level pages");
            Key(w, "Return");        // the current level: 1
            // Its blocks are laid out, then they slide in and the board takes keys.
            var stats = Wait(s => Stat(s, "level") == "1" && Stat(s, "board_keys") == "open", "the level did not open");
            Assert.True(SpinWait.SpinUntil(() => StoredText(data.File("prefs.db"), "Rec_0_1") != null, 15_000), "the attempt was not recorded");
            Key(w, "Tab");           // the first key shows the focus, on the main block
            stats = Wait(s => Stat(s, "focused_block") == "0", "the first Tab did not show the focus on the main block");
            int moves = int.Parse(Stat(stats, "moves"));
            void FocusOn(int block)
            {
                while (Stat(stats, "focused_block") != block.ToString())
                {
                    string before = Stat(stats, "focused_block");
                    Key(w, "Tab");
                    stats = Wait(s => Stat(s, "focused_block") != before && Stat(s, "board_keys") == "open", "Tab did not move the focus");
                }
            }
            foreach (var (block, move) in steps)
            {
                FocusOn(block);
                string arrow = horizontal[block] ? (move > 0 ? "Right" : "Left") : (move > 0 ? "Up" : "Down");
                for (int i = 0; i < Math.Abs(move); i++)
                {
                    Key(w, arrow);
                    int want = ++moves;
                    stats = Wait(s => Stat(s, "moves") == want.ToString() && Stat(s, "board_keys") == "open", $"{arrow} did not slide block {block}");
                }
            }
            // The way is free: the main block slides out, one cell a key, until the level is won.
            FocusOn(0);
            while (Stat(stats, "popup") != "win" && WindowInput.StoredInt(data.File("prefs.db"), "Star_0_1") is null or 0)
            {
                Key(w, "Right");
                int want = ++moves;
                stats = Wait(s => Stat(s, "moves") == want.ToString() && (Stat(s, "board_keys") == "open" || Stat(s, "popup") == "win" || WindowInput.StoredInt(data.File("prefs.db"), "Star_0_1") > 0),
                    "Right did not slide the main block out");
            }
            Assert.True(SpinWait.SpinUntil(() => WindowInput.StoredInt(data.File("prefs.db"), "Star_0_1") > 0, 15_000), "the level was not won");
            Wait(s => Stat(s, "popup") == "win", "the win popup never showed");
            Key(w, "Escape");        // from the win popup back to the level pages
            Wait(s => Stat(s, "screen") == "levels" && Stat(s, "popup") == "none", "Escape on the win popup did not go back to the level pages");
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

    private static void Key(string window, string key)
    {
        // Held for a few frames: raylib reads a key's state once a frame.
        AppRunner.Tool("xdotool", "keydown", "--window", window, key);
        Thread.Sleep(80);
        AppRunner.Tool("xdotool", "keyup", "--window", window, key);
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
