using SlideOut.Engine.Localization;

namespace SlideOut.Engine.Tests;

public sealed class LocalizationTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("slideout-loc-").FullName;
    private readonly string _savedContent = Platform.contentPath;
    private readonly SystemLanguage _savedLanguage = Platform.systemLanguage;

    public LocalizationTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "localization"));
        File.WriteAllText(Path.Combine(_root, "localization", "en.json"), "{\"move:{0}\": \"Moves: {0}\", \"title\": \"SlideOut\"}");
        File.WriteAllText(Path.Combine(_root, "localization", "zh.json"), "{\"move:{0}\": \"步数：{0}\", \"title\": \"滑出\"}");
        Platform.contentPath = _root;
        Platform.systemLanguage = SystemLanguage.English;
        LocalizationTables.LanguageOverride = null;
        LocalizationTables.Reload();
    }

    public void Dispose()
    {
        LocalizationTables.LanguageOverride = null;
        Platform.contentPath = _savedContent;
        Platform.systemLanguage = _savedLanguage;
        LocalizationTables.Reload();
        Directory.Delete(_root, true);
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "zh")]
    [InlineData(SystemLanguage.ChineseTraditional, "zh")]
    [InlineData(SystemLanguage.Chinese, "zh")]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.French, "en")]
    [InlineData(SystemLanguage.Unknown, "en")]
    public void The_system_language_picks_the_table(SystemLanguage system, string expected)
    {
        Platform.systemLanguage = system;
        LocalizationTables.Refresh();
        Assert.Equal(expected, LocalizationTables.Language);
        Assert.Equal(expected == "zh" ? "滑出" : "SlideOut", LocalizationTables.Get("title"));
    }

    [Fact]
    public void Override_wins_raises_the_change_and_missing_tags_stand_for_themselves()
    {
        int changes = 0;
        Action onChange = () => changes++;
        LocalizationTables.LanguageChanged += onChange;
        try
        {
            Assert.Equal("Moves: 12", LocalizationTables.Format("move:{0}", 12));
            LocalizationTables.LanguageOverride = "zh";
            Assert.Equal(1, changes);
            Assert.Equal("步数：12", LocalizationTables.Format("move:{0}", 12));
            LocalizationTables.LanguageOverride = "zh";
            Assert.Equal(1, changes);
            Assert.Equal("no such tag", LocalizationTables.Get("no such tag"));
            Assert.Contains("滑出", LocalizationTables.AllTexts());
            Assert.Throws<ArgumentException>(() => LocalizationTables.LanguageOverride = "xx");
            Assert.Equal("zh", LocalizationTables.Language);
        }
        finally { LocalizationTables.LanguageChanged -= onChange; }
    }

    [Fact]
    public void Bad_tables_and_bad_format_arguments_give_clear_errors()
    {
        var en = Path.Combine(_root, "localization", "en.json");
        var errors = new List<string>();
        EngineConsole.LogCallback listen = (text, _, type) => { if (type == LogType.Error) lock (errors) errors.Add(text); };
        EngineConsole.logMessageReceived += listen;
        try
        {
            // A bad table is one line naming the file and the fault; the other language stands in.
            File.WriteAllText(en, "{\"title\": 5}");
            LocalizationTables.Reload();
            Assert.Equal("滑出", LocalizationTables.Get("title"));
            var line = Assert.Single(errors);
            Assert.Contains(en, line);
            Assert.Contains("title", line);
            Assert.Equal("滑出", LocalizationTables.Get("title"));
            Assert.Single(errors);

            File.WriteAllText(en, "{\"two\": \"{0} and {1}\"}");
            LocalizationTables.Reload();
            var fx = Assert.Throws<FormatException>(() => LocalizationTables.Format("two", 1));
            Assert.Contains("two", fx.Message);
            Assert.Contains(en, fx.Message);
            File.Delete(en);
            LocalizationTables.Reload();
            Assert.Equal("two", LocalizationTables.Get("two"));
        }
        finally { EngineConsole.logMessageReceived -= listen; }
    }

    [Theory]
    [InlineData("[\"valid JSON of the wrong shape\"]", "not a Array")]
    [InlineData("{\"title\": {\"nested\": 1}}", "the text of 'title'")]
    [InlineData("{\"title\": ", "not valid JSON")]
    [InlineData("\"just a string\"", "not a String")]
    public void Tables_that_both_fail_leave_the_tags_as_texts_with_one_line_per_table(string text, string fault)
    {
        File.WriteAllText(Path.Combine(_root, "localization", "en.json"), text);
        File.WriteAllText(Path.Combine(_root, "localization", "zh.json"), text);
        var errors = new List<string>();
        EngineConsole.LogCallback listen = (line, _, type) => { if (type == LogType.Error) lock (errors) errors.Add(line); };
        EngineConsole.logMessageReceived += listen;
        try
        {
            LocalizationTables.Reload();
            Assert.Equal("title", LocalizationTables.Get("title"));
            Assert.Equal("Moves 3", LocalizationTables.Format("Moves {0}", 3));
            Assert.Equal(2, errors.Count);
            Assert.All(errors, l => Assert.Contains(fault, l));
            Assert.Contains(errors, l => l.Contains("en.json"));
            Assert.Contains(errors, l => l.Contains("zh.json"));
            Assert.All(errors, l => Assert.DoesNotContain('\n', l));
        }
        finally { EngineConsole.logMessageReceived -= listen; }
    }

    [Fact]
    public void Shipped_tables_have_the_same_tags_in_every_language()
    {
        var content = Path.Combine(SourceFolder(), "..", "..", "content");
        var en = LocalizationTables.Load(content, "en");
        var zh = LocalizationTables.Load(content, "zh");
        Assert.NotEmpty(en);
        Assert.Equal(en.Keys.Order(), zh.Keys.Order());
    }

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
