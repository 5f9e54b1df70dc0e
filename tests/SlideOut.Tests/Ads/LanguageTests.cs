/*
 * Checks the language tables in two ways: the parser alone on literal text, and the full path from
 * the system or chosen language through AndroidUtil.Host to a file under content/language. Tests
 * on the full path first set the statics it reads, then call Language.Forget so that getInstance
 * builds its table from those settings. Other tests read the shipped files straight from the
 * repository and compare their keys.
 */
using System.Text;
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Framework;
using SlideOut.Services.Languages;
using SlideOut.Tests.Game;

namespace SlideOut.Tests.Ads;

public class LanguageTests
{
    /// <summary>
    /// A lone \r ends a line just as \n and \r\n do, and blanks around key and value are trimmed.
    /// In "a=b=c" the value stops at the second equals sign, giving "b". A line without an equals
    /// sign yields no entry, and of two lines with one key the first wins.
    /// </summary>
    [Theory]
    [InlineData("a=1\r\nb=2\rc=3\nd=4", "a:1|b:2|c:3|d:4")]
    [InlineData("key = value \r\n\r\n  other=  x y ", "key:value|other:x y")]
    [InlineData("a=b=c", "a:b")]
    [InlineData("\n\n\r\n", "")]
    [InlineData("no equals here\nk=v", "k:v")]
    [InlineData("k=first\nk=second", "k:first")]
    public void Language_files_parse_one_entry_per_line(string text, string expected)
    {
        var entries = Language.ParseTable(text);
        // Joining the entries in sequence makes the check cover their order as well as their
        // content.
        Assert.Equal(expected, string.Join("|", entries.Select(e => e.Key + ":" + e.Value)));
    }

    /// <summary>
    /// Only simplified Chinese leads to the Chinese file here; traditional and plain Chinese get
    /// English. The folder made below holds two files, so French, which has a shipped file of its
    /// own, also ends on English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, Language.SimpleChinese, "视频")]
    [InlineData(SystemLanguage.ChineseTraditional, Language.English, "video")]
    [InlineData(SystemLanguage.Chinese, Language.English, "video")]
    [InlineData(SystemLanguage.French, Language.English, "video")]
    [InlineData(SystemLanguage.English, Language.English, "video")]
    public void The_system_language_picks_the_file_read_through_the_android_host(SystemLanguage system, string file, string fragment)
    {
        using var store = new TestStore();
        var content = Path.Combine(store.Folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "language"));
        File.WriteAllText(Path.Combine(content, "language", "English.txt"), "isloadingAdvertisement = The video is loading\r\nSQUARE=Square\n", Encoding.UTF8);
        File.WriteAllText(Path.Combine(content, "language", "SimpleChinese.txt"), "isloadingAdvertisement = 视频加载中\nSQUARE=方块\n", Encoding.UTF8);
        Platform.contentPath = content;
        Platform.systemLanguage = system;
        AndroidUtil.Host = new DesktopAndroidHost();
        // The table is kept between calls, so without this getInstance could answer with one read
        // under an earlier test's folder and language.
        Language.Forget();
        var table = Language.getInstance();
        Assert.Equal(file, table.language);
        Assert.Contains(fragment, table.GetValue(Language.isloadingAdvertisement), StringComparison.OrdinalIgnoreCase);
        // The enum lookup goes by the member's name: LanguageEnum.SQUARE must give the same text
        // as the key "SQUARE".
        Assert.Equal(table.GetValue("SQUARE"), table.GetValueByEnum(LanguageEnum.SQUARE));
        Assert.Equal("missing_key", table.GetValue("missing_key"));
    }

    [Fact]
    public void A_missing_language_file_leaves_an_empty_table_that_answers_with_keys()
    {
        // The store's folder has no language directory, so there is nothing to read and
        // getInstance must still return a usable table.
        using var store = new TestStore();
        Platform.contentPath = store.Folder;
        Language.Forget();
        Assert.Empty(Language.getInstance().languageDic);
        Assert.Equal(Language.advertisementOpenFail, Language.getInstance().GetValue(Language.advertisementOpenFail));
    }

    [Fact]
    public void The_shipped_files_hold_the_same_keys_and_every_key_the_ads_look_up()
    {
        // Five levels up from the test binaries (framework, configuration, bin, project, tests) is
        // the repository root. A different output layout would break this path.
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content/language"));
        var en = Language.ParseTable(File.ReadAllText(Path.Combine(root, "English.txt"))).Select(e => e.Key).ToList();
        var zh = Language.ParseTable(File.ReadAllText(Path.Combine(root, "SimpleChinese.txt"))).Select(e => e.Key).ToList();
        // The lists are compared in sequence, so the two files must hold their keys in the same
        // order too.
        Assert.Equal(en, zh);
        Assert.Contains(Language.isloadingAdvertisement, en);
        Assert.Contains(Language.advertisementOpenFail, en);
        Assert.Contains(Language.gameCenterOpenTips, en);
        // Enum members are looked up by name, so a member added without a matching key in
        // English.txt fails here.
        foreach (var name in Enum.GetNames<LanguageEnum>()) Assert.Contains(name, en);
    }

    [Theory]
    [InlineData("SimpleChinese")]
    [InlineData("Spanish")]
    [InlineData("Portuguese")]
    [InlineData("French")]
    [InlineData("German")]
    [InlineData("Italian")]
    [InlineData("Russian")]
    [InlineData("Japanese")]
    [InlineData("Korean")]
    public void Every_shipped_language_file_translates_every_english_key(string name)
    {
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content/language"));
        var en = Language.ParseTable(File.ReadAllText(Path.Combine(root, "English.txt")));
        var table = Language.ParseTable(File.ReadAllText(Path.Combine(root, name + ".txt")));
        // As the order counts too, a key added to English.txt must go to the same place in each of
        // the other files.
        Assert.Equal(en.Select(e => e.Key), table.Select(e => e.Key));
        Assert.All(table, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), $"{name}: '{e.Key}' is empty"));
    }

    /// <summary>
    /// A chosen language wins over the system's: English with "ru" gives Russian. With none chosen
    /// the system decides, and Vietnamese falls back to English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, null, "German")]
    [InlineData(SystemLanguage.Korean, null, "Korean")]
    [InlineData(SystemLanguage.English, "ru", "Russian")]
    [InlineData(SystemLanguage.French, "zh", Language.SimpleChinese)]
    [InlineData(SystemLanguage.Vietnamese, null, Language.English)]
    public void The_chosen_or_system_language_picks_its_shipped_file(SystemLanguage system, string? chosen, string file)
    {
        Platform.contentPath = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));
        Platform.systemLanguage = system;
        // The override is static, so the null cases must write it as well, to clear what an
        // earlier case chose.
        SlideOut.Engine.Localization.LocalizationTables.LanguageOverride = chosen;
        AndroidUtil.Host = new DesktopAndroidHost();
        Language.Forget();
        var table = Language.getInstance();
        Assert.Equal(file, table.language);
        // GetValue returns the key itself when there is no entry, so a different text proves that
        // the file was found and read.
        Assert.NotEqual(Language.isloadingAdvertisement, table.GetValue(Language.isloadingAdvertisement));
    }

    /// <summary>
    /// The part up to the dot is cut off and the rest looked up, so "SolutionStep.SQUARE" becomes
    /// "SQUARE" and then "Square". The other two come back unchanged, which is what GetValue gives
    /// for a key with no entry.
    /// </summary>
    [Theory]
    [InlineData("SolutionStep.SQUARE", "Square")]
    [InlineData("SolutionStep.NOTHING", "NOTHING")]
    [InlineData("SolutionStep.empty", "empty")]
    public void Step_names_lose_their_prefix_and_are_looked_up(string step, string expected)
    {
        Platform.contentPath = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));
        Platform.systemLanguage = SystemLanguage.English;
        AndroidUtil.Host = new DesktopAndroidHost();
        Language.Forget();
        Assert.Equal(expected, Language.getSolutionStepName(step));
    }
}
