/*
 * Fills a screen of texts with play statistics each time it is shown. Show calls Refresh before
 * the base class shows the screen; Refresh walks the packs by position, sums each one through
 * PlayRecords and gathers their levels into one list for the overall line. The last text describes
 * the game's current level alone. Numbers and times are formatted with the invariant culture.
 */
using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>
/// The player's records (screen "records"): levels won, at par, stars and time played over all the packs, then
/// each pack's totals, then the record of the level played last (best moves, first and best time, attempts,
/// hints and undos).
/// </summary>
public class RecordsScreen : ScreenBase
{
    public const string ScreenId = "records";

    public GameManager? game;
    public PlayRecords? records;

    public Text? overall;
    public readonly List<Text> packLines = new();
    public Text? lastLevel;

    public RecordsScreen()
    {
        id = ScreenId;
        backScreenId = MainScreen.ScreenId;
    }

    public override void Show(bool back, bool immediate)
    {
        Refresh();
        base.Show(back, immediate);
    }

    /// <summary>Reads the records afresh into the screen's texts.</summary>
    public void Refresh()
    {
        if (game == null) return;
        var all = new List<Level>();
        for (int p = 0; p < game.gameModeInfors.Count; p++)
        {
            // The position p is at once the pack's index, its key in AllLevels and the index of
            // its text line. A pack without an entry counts as having no levels.
            var levels = game.AllLevels.TryGetValue(p, out var l) ? l : new List<Level>();
            all.AddRange(levels);
            var t = PlayRecords.Sum(levels);
            // A pack beyond the last text line goes unlisted, but its levels are already in the
            // overall sum.
            if (p < packLines.Count)
                packLines[p].text = LocalizedText.Get("records_pack", "{0}: {1}/{2} won, {3} at par, {4} stars")
                    .Replace("{0}", LocalizedText.Get(game.gameModeInfors[p].nameGameMode))
                    .Replace("{1}", N(t.Won)).Replace("{2}", N(t.Levels)).Replace("{3}", N(t.AtPar)).Replace("{4}", N(t.Stars));
        }
        // With fewer packs than lines, the spare lines are emptied so that they show no leftover
        // text.
        for (int p = game.gameModeInfors.Count; p < packLines.Count; p++) packLines[p].text = "";
        var sum = PlayRecords.Sum(all);
        if (overall != null)
            overall.text = LocalizedText.Get("records_overall", "{0} levels won, {1} at par\n{2} stars · {3} played")
                .Replace("{0}", N(sum.Won)).Replace("{1}", N(sum.AtPar)).Replace("{2}", N(sum.Stars)).Replace("{3}", Duration(records?.TimePlayed ?? 0));
        if (lastLevel != null)
        {
            var level = game.CurrentLevel;
            if (level == null) lastLevel.text = LocalizedText.Get("records_none", "Play a level to see its record here.");
            else
            {
                var e = PlayRecords.Of(level);
                // Best moves and both times are shown only once the level is won, with a dash
                // until then; attempts, hints and undos show either way.
                lastLevel.text = LocalizedText.Get("records_level", "Level {0}: best {1} moves, first win {2}, best {3}\n{4} attempts, {5} hints, {6} undos")
                    .Replace("{0}", N(level.levelShowStage)).Replace("{1}", e.Won ? N(e.BestMoves) : "—")
                    .Replace("{2}", e.Won ? Duration(e.FirstWinSeconds) : "—").Replace("{3}", e.Won ? Duration(e.BestSeconds) : "—")
                    .Replace("{4}", N(e.Attempts)).Replace("{5}", N(e.Hints)).Replace("{6}", N(e.Undos));
            }
        }
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"42 s", "3:07", "1:02:09".</summary>
    public static string Duration(double seconds)
    {
        // Rounding comes before the choice of format, so 59.6 becomes 60 and reads "1:00", not "60
        // s". A negative time counts as 0.
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds)));
        if (t.TotalMinutes < 1) return ((int)t.TotalSeconds).ToString(CultureInfo.InvariantCulture) + " s";
        // Hours are taken from the total, so they run on past a day: 90000 seconds reads
        // "25:00:00".
        return t.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", t.Minutes, t.Seconds);
    }
}
