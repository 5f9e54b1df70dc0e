/*
 * Checks that six score and lock texts in the shipped English and Chinese localization tables read
 * word for word as expected once their numbers are filled in. Each row of Texts carries a
 * language, a short case key and the full expected string. The test loads that language's table,
 * uses the key to choose a tag and its arguments, formats them and compares.
 */
using System.Globalization;
using System.Text.Json;
using SlideOut.Game;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>The texts that explain the score and the locks, as the shipped tables give them in both languages.</summary>
public class ScoringTextTests
{
    /// <summary>The shipped table of <paramref name="language"/>, read as the file is, so no test changes the game's current language.</summary>
    private static Dictionary<string, string> Table(string language)
    {
        // Five steps up lead from the build output (tests, project, bin, configuration, framework)
        // to the repository root, so moving the output folder breaks this path.
        var path = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content/localization", language + ".json"));
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
    }

    /// <summary>
    /// A tag missing from the table throws here, and so does a placeholder with no argument, so a
    /// broken table fails before any comparison.
    /// </summary>
    private static string Format(Dictionary<string, string> table, string tag, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, table[tag], args);

    public static TheoryData<string, string, string> Texts => new()
    {
        { "en", "best-none", "Best —\nPar 4" },
        { "en", "best", "Best 7\nPar 4" },
        { "en", "rule", "3 stars: 5 moves or fewer" },
        { "en", "progress", "0 of 300 won" },
        { "en", "pack", "Easy opens at 180 stars. You have 42." },
        { "en", "level", "Win level 13 first to open this one." },
        { "zh", "best-none", "最佳 —\n标准 4步" },
        { "zh", "best", "最佳 7\n标准 4步" },
        { "zh", "rule", "5步以内得三星" },
        { "zh", "progress", "已过 0/300 关" },
        { "zh", "pack", "简单需要180颗星才能打开，你现在有42颗。" },
        { "zh", "level", "先通过第13关才能打开这一关。" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Score_and_lock_texts_read_in_words(string language, string what, string expected)
    {
        var t = Table(language);
        // The "rule" case sends par 4 through ThreeStarMoves and expects 5, which pins the star
        // rule as well as the wording. A key with no arm of its own falls through to the level
        // text.
        var text = what switch
        {
            "best-none" => Format(t, GameManager.BestParTag, GameManager.NoBest, 4),
            "best" => Format(t, GameManager.BestParTag, 7, 4),
            "rule" => Format(t, PopupWin.StarRuleTag, GameManager.ThreeStarMoves(4)),
            "progress" => Format(t, PackListItem.ProgressTag, 0, 300),
            "pack" => Format(t, GameManager.PackLockedTag, t["EASY"], 180, 42),
            _ => Format(t, LevelListItem.LockedTag, 13),
        };
        Assert.Equal(expected, text);
    }
}
