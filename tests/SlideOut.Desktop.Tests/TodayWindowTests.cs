/*
 * Seeds the prefs store through Prefs, then runs the app as a separate process on the same data
 * folder and checks what it made of the seeded streak. The first run is killed once the database
 * file shows the streak counted up, the second reports it back in its stats, and the third starts
 * from a streak edited to be too old. Prefs is closed before each run, so the app and the test
 * meet only in the file.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SlideOut.Engine.Storage;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// The streak in the real app: a win of today's puzzle already in the store is counted at start, kept through a
/// kill -9 right after, and a streak whose last day is two days back shows as broken.
/// </summary>
[Collection(InProcessWindow.Name)]
public class TodayWindowTests : IClassFixture<VirtualDisplay>
{
    public TodayWindowTests(VirtualDisplay display) => display.Use();

    /// <summary>
    /// Null means "not there yet": no file, no such key, or an SqliteException, for example while
    /// the app is still setting up or writing. The caller can therefore simply poll again.
    /// Read-only mode keeps the poll from creating or changing the database.
    /// </summary>
    private static string? StoredText(string db, string key)
    {
        if (!File.Exists(db)) return null;
        try
        {
            using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            return cmd.ExecuteScalar()?.ToString();
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    private static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    [Fact]
    public void A_streak_recorded_at_start_survives_a_kill_and_a_missed_day_breaks_it()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var db = Path.Combine(data, "prefs.db");
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        Prefs.Open(data);
        Prefs.SetString("TodayDate", Day(today));
        Prefs.SetInt("Star_1001_1", 2);
        // Yesterday with a count of 4, so today's win must make it today with 5.
        Prefs.SetString("TodayStreak", Day(today.AddDays(-1)) + " 4");
        Prefs.Close();

        string? seen = null;
        var killed = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off" }, null, p =>
        {
            // On success or after 20 s the loop ends the same way; the check on seen below tells
            // the two apart. Kill gives the app no chance to save on exit, so only what is already
            // stored can survive.
            var watch = Stopwatch.StartNew();
            while (watch.ElapsedMilliseconds < 20_000 && (seen = StoredText(db, "TodayStreak")) != Day(today) + " 5") Thread.Sleep(20);
            p.Kill();
        });
        Assert.Equal(Day(today) + " 5", seen);
        Assert.NotEqual(0, killed.ExitCode);

        var after = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off", "--frames", "60", "--stats" });
        Assert.Equal("5", after.Stats()["today_streak"]);

        Prefs.Open(data);
        Prefs.DeleteKey("Star_1001_1");
        // The win goes too, so that it cannot count for today. With the last day on the 8th and
        // today the 10th, the 9th was missed and the streak must read 0.
        Prefs.SetString("TodayStreak", Day(today.AddDays(-2)) + " 5");
        Prefs.Close();
        var broken = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off", "--frames", "60", "--stats" });
        Assert.Equal("0", broken.Stats()["today_streak"]);
    }
}
