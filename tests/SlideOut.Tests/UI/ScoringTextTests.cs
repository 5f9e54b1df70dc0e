using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Game;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>The texts that explain the score and the locks, as the shipped tables give them in both languages.</summary>
public class ScoringTextTests
{
    private static string Shipped(string language, Func<string> text)
    {
        var before = Platform.contentPath;
        var languageBefore = LocalizationTables.LanguageOverride;
        try
        {
            Platform.contentPath = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));
            LocalizationTables.LanguageOverride = language;
            LocalizationTables.Reload();
            return text();
        }
        finally
        {
            Platform.contentPath = before;
            LocalizationTables.LanguageOverride = languageBefore;
            LocalizationTables.Reload();
        }
    }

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
        var text = Shipped(language, () => what switch
        {
            "best-none" => GameManager.BestAndPar(0, 4),
            "best" => GameManager.BestAndPar(7, 4),
            "rule" => LocalizationTables.Format(PopupWin.StarRuleTag, GameManager.ThreeStarMoves(4)),
            "progress" => LocalizationTables.Format(PackListItem.ProgressTag, 0, 300),
            "pack" => LocalizationTables.Format(GameManager.PackLockedTag, LocalizationTables.Get("EASY"), 180, 42),
            _ => LocalizationTables.Format(LevelListItem.LockedTag, 13),
        });
        Assert.Equal(expected, text);
    }
}
