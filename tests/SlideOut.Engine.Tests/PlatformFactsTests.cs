/*
 * Checks how PlatformFacts fills the static Platform values from a root folder and a language
 * code, and how it reads locale names and picks the default data root. Each test that needs
 * folders works under its own temporary root, deleted afterwards. Platform and the environment
 * variables belong to the whole process, so each test fills in or restores what it relies on.
 */
using SlideOut.Engine.Localization;

namespace SlideOut.Engine.Tests;

public sealed class PlatformFactsTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so each gets its own root
    /// folder and Dispose removes it with all its contents.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("slideout-root-").FullName;

    public void Dispose()
    {
        Directory.Delete(_root, true);
    }

    [Fact]
    public void Folders_are_laid_out_under_the_root_and_created()
    {
        // The root is passed with a trailing slash on purpose: the paths expected below contain a
        // single slash, so it has to be trimmed before joining.
        PlatformFacts.FillFromMachine(_root + "/", _root, "zh");
        Assert.Equal(_root + "/SlideOut_Data", Platform.dataPath);
        Assert.Equal(_root + "/LocalFile", Platform.persistentDataPath);
        // The persistent folder is "data path up to its last '/'" + "LocalFile".
        var dp = Platform.dataPath;
        Assert.Equal(dp[..(dp.LastIndexOf('/') + 1)] + "LocalFile", Platform.persistentDataPath);
        Assert.True(Directory.Exists(Platform.dataPath));
        Assert.True(Directory.Exists(Platform.persistentDataPath));
        Assert.Equal(SystemLanguage.ChineseSimplified, Platform.systemLanguage);
        Assert.Equal("zh", LocalizationTables.Language);
        Assert.True(Platform.systemMemorySize > 0);
        Assert.NotEmpty(Platform.operatingSystem);
        Assert.NotEmpty(Platform.deviceModel);
        // An unknown language code is refused with an exception rather than replaced by a default.
        Assert.Throws<ArgumentException>(() => PlatformFacts.FillFromMachine(_root, _root, "klingon"));
    }

    [Fact]
    public void The_device_identifier_is_the_machines_hash_and_a_value_set_later_is_kept()
    {
        PlatformFacts.FillFromMachine(_root, _root, "en");
        var id = Platform.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // Filling again from the same machine must give the same identifier, so it cannot be
        // random per call.
        PlatformFacts.FillFromMachine(_root, _root, "en");
        Assert.Equal(id, Platform.deviceUniqueIdentifier);

        // The machine's hash is made when first read; one set before that read is not overwritten by it.
        PlatformFacts.FillFromMachine(_root, _root, "en");
        // The value is set after filling but before any read, which is the moment when a hash made
        // on first read could replace it.
        Platform.deviceUniqueIdentifier = "set-by-hand";
        Assert.Equal("set-by-hand", Platform.deviceUniqueIdentifier);
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void Locale_names_map_to_languages(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, PlatformFacts.ParseLocale(locale));

    [Fact]
    public void Default_data_root_follows_xdg_data_home()
    {
        // On Windows the test returns at once and passes without checking anything, since the
        // variable and the paths below are Unix conventions.
        if (OperatingSystem.IsWindows()) return;
        // The variable is shared by the whole process, so the finally block puts it back; a saved
        // null removes it again.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/slideout", PlatformFacts.DefaultDataRoot());
            // A relative value is ignored, and the path falls back to .local/share.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith("/.local/share/slideout", PlatformFacts.DefaultDataRoot());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }
}
