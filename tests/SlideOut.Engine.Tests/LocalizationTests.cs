/*
 * Checks language choice, text lookup, plural forms and the handling of faulty tables in
 * LocalizationTables, and the completeness of the shipped tables. The constructor writes small
 * English and Chinese tables to a temporary folder and points Platform at it; tests then rewrite
 * files, call Reload and look up tags. The tables, the language override and the events are
 * static, so tests set the state they need and detach their listeners. The last test reads the
 * real content folder instead, located from the path of this source file.
 */
using SlideOut.Engine.Localization;

namespace SlideOut.Engine.Tests;

public sealed class LocalizationTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("slideout-loc-").FullName;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each case starts with fresh files and
    /// English as the system language.
    /// </summary>
    public LocalizationTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "localization"));
        File.WriteAllText(Path.Combine(_root, "localization", "en.json"), "{\"move:{0}\": \"Moves: {0}\", \"title\": \"SlideOut\"}");
        File.WriteAllText(Path.Combine(_root, "localization", "zh.json"), "{\"move:{0}\": \"步数：{0}\", \"title\": \"滑出\"}");
        Platform.contentPath = _root;
        Platform.systemLanguage = SystemLanguage.English;
    }

    public void Dispose()
    {
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Language and text are separate results: French is reported as "fr" although no French table
    /// exists here, and its text comes from the English table. Vietnamese and Unknown become "en"
    /// outright.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "zh")]
    [InlineData(SystemLanguage.ChineseTraditional, "zh")]
    [InlineData(SystemLanguage.Chinese, "zh")]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.French, "fr")]
    [InlineData(SystemLanguage.Russian, "ru")]
    [InlineData(SystemLanguage.Vietnamese, "en")]
    [InlineData(SystemLanguage.Unknown, "en")]
    public void The_system_language_picks_the_table(SystemLanguage system, string expected)
    {
        Platform.systemLanguage = system;
        // Refresh makes the tables take up the system language that was just changed.
        LocalizationTables.Refresh();
        Assert.Equal(expected, LocalizationTables.Language);
        // Only English and Chinese tables are here: a language without one is shown in English.
        Assert.Equal(expected == "zh" ? "滑出" : "SlideOut", LocalizationTables.Get("title"));
    }

    /// <summary>
    /// Russian goes by the last digit unless the last two are 11 to 14: 21 and 101 take "one", 22
    /// takes "few", but 11 and 111 take "many". French and Portuguese count 0 as "one".
    /// </summary>
    [Theory]
    [InlineData("en", "1:one 0:other 2:other 11:other 21:other")]
    [InlineData("de", "1:one 0:other 2:other")]
    [InlineData("fr", "0:one 1:one 2:other 21:other")]
    [InlineData("pt", "0:one 1:one 2:other")]
    [InlineData("ru", "1:one 21:one 101:one 2:few 4:few 22:few 0:many 5:many 11:many 12:many 14:many 111:many 112:many 25:many")]
    [InlineData("ja", "0:other 1:other 2:other")]
    [InlineData("zh", "1:other 2:other")]
    public void Numbers_take_the_plural_form_of_their_language(string language, string cases)
    {
        foreach (var c in cases.Split(' '))
        {
            // Each case is a number and its form, so "21:other" gives 21 and "other".
            var (n, form) = (long.Parse(c.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture), c.Split(':')[1]);
            Assert.True(form == PluralRules.Category(language, n), $"{language} {n}: expected {form}, got {PluralRules.Category(language, n)}");
        }
    }

    /// <summary>
    /// A form is stored under the tag, a bar and the form name. The first number passed to Plural
    /// picks the form, and the arguments after it fill the places.
    /// </summary>
    [Fact]
    public void A_plural_text_takes_the_form_of_its_number_and_falls_back_to_the_tag_text()
    {
        File.WriteAllText(Path.Combine(_root, "localization", "ru.json"),
            "{\"+{0} Hint\": \"+{0} подсказки\", \"+{0} Hint|one\": \"+{0} подсказка\", \"+{0} Hint|few\": \"+{0} подсказки\", \"+{0} Hint|many\": \"+{0} подсказок\"}");
        File.WriteAllText(Path.Combine(_root, "localization", "en.json"), "{\"+{0} Hint\": \"+{0} Hints\", \"+{0} Hint|one\": \"+{0} Hint\"}");
        LocalizationTables.Reload();
        Assert.Equal("+1 Hint", LocalizationTables.Plural("+{0} Hint", 1, 1));
        // English has no "other" entry here, so 2 takes the text of the plain tag.
        Assert.Equal("+2 Hints", LocalizationTables.Plural("+{0} Hint", 2, 2));
        LocalizationTables.LanguageOverride = "ru";
        Assert.Equal("+1 подсказка", LocalizationTables.Plural("+{0} Hint", 1, 1));
        Assert.Equal("+3 подсказки", LocalizationTables.Plural("+{0} Hint", 3, 3));
        Assert.Equal("+5 подсказок", LocalizationTables.Plural("+{0} Hint", 5, 5));
        Assert.Equal("+21 подсказка", LocalizationTables.Plural("+{0} Hint", 21, 21));
        // A tag found in no table is returned as it stands, also through Plural.
        Assert.Equal("no form", LocalizationTables.Plural("no form", 5));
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
            // Setting the language already in force must not raise the event again, so the count
            // stays at 1.
            LocalizationTables.LanguageOverride = "zh";
            Assert.Equal(1, changes);
            Assert.Equal("no such tag", LocalizationTables.Get("no such tag"));
            Assert.Contains("滑出", LocalizationTables.AllTexts());
            // An unsupported code is refused and leaves the previous override in place.
            Assert.Throws<ArgumentException>(() => LocalizationTables.LanguageOverride = "xx");
            Assert.Equal("zh", LocalizationTables.Language);
        }
        finally { LocalizationTables.LanguageChanged -= onChange; }
    }

    /// <summary>
    /// Goes through three faults in turn: a value that is not text, a format with too few
    /// arguments, and a missing file. Each file change needs a Reload before it shows.
    /// </summary>
    [Fact]
    public void Bad_tables_and_bad_format_arguments_give_clear_errors()
    {
        var en = Path.Combine(_root, "localization", "en.json");
        var errors = new List<string>();
        // Only errors are kept. List is not thread-safe, so adding takes a lock whichever thread
        // logs.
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
            // A second lookup gives the same text without a second error line: the fault is
            // reported once per load, not per lookup.
            Assert.Equal("滑出", LocalizationTables.Get("title"));
            Assert.Single(errors);

            File.WriteAllText(en, "{\"two\": \"{0} and {1}\"}");
            LocalizationTables.Reload();
            // The text asks for {1} but only one argument is given; the exception must name both
            // the tag and the file, so that the entry can be found.
            var fx = Assert.Throws<FormatException>(() => LocalizationTables.Format("two", 1));
            Assert.Contains("two", fx.Message);
            Assert.Contains(en, fx.Message);
            File.Delete(en);
            LocalizationTables.Reload();
            // With the English file gone and no such tag in the Chinese table, the tag itself is
            // the result.
            Assert.Equal("two", LocalizationTables.Get("two"));
        }
        finally { EngineConsole.logMessageReceived -= listen; }
    }

    /// <summary>
    /// The doubled backslash leaves a JSON escape in the file, so the lone surrogate appears only
    /// when the JSON is decoded. A faulty tag is named by its position, "tag #1", instead of by its
    /// text.
    /// </summary>
    [Theory]
    [InlineData("en", "{\"title\": \"\\ud800\", \"move:{0}\": \"Moves: {0}\"}", "the text of 'title'")]
    [InlineData("zh", "{\"title\": \"滑出\\udc00\", \"move:{0}\": \"步数：{0}\"}", "the text of 'title'")]
    [InlineData("en", "{\"\\ud800x\": \"x\", \"move:{0}\": \"Moves: {0}\"}", "tag #1")]
    public void A_lone_surrogate_in_a_table_skips_that_entry_with_one_line_naming_the_file(string language, string text, string part)
    {
        File.WriteAllText(Path.Combine(_root, "localization", language + ".json"), text);
        LocalizationTables.LanguageOverride = language;
        var errors = new List<string>();
        EngineConsole.LogCallback listen = (line, _, type) => { if (type == LogType.Error) lock (errors) errors.Add(line); };
        EngineConsole.logMessageReceived += listen;
        try
        {
            LocalizationTables.Reload();
            Assert.Equal("title", LocalizationTables.Get("title"));
            // The good entry beside the faulty one must still be loaded.
            Assert.Equal(language == "zh" ? "步数：3" : "Moves: 3", LocalizationTables.Format("move:{0}", 3));
            var line = Assert.Single(errors);
            Assert.Contains(Path.Combine(_root, "localization", language + ".json"), line);
            Assert.Contains(part, line);
        }
        finally { EngineConsole.logMessageReceived -= listen; }
    }

    /// <summary>
    /// Both files get the same fault, so the table that would stand in fails as well and lookups
    /// are left with the tag.
    /// </summary>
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
            // The tag serves as the format text too, so its {0} is still filled.
            Assert.Equal("Moves 3", LocalizationTables.Format("Moves {0}", 3));
            // One line per file, each on a single line and with its own file name.
            Assert.Equal(2, errors.Count);
            Assert.All(errors, l => Assert.Contains(fault, l));
            Assert.Contains(errors, l => l.Contains("en.json"));
            Assert.Contains(errors, l => l.Contains("zh.json"));
            Assert.All(errors, l => Assert.DoesNotContain('\n', l));
        }
        finally { EngineConsole.logMessageReceived -= listen; }
    }

    /// <summary>
    /// Takes the cases from the supported languages themselves, so a newly supported language is
    /// checked without a change here.
    /// </summary>
    public static TheoryData<string> Languages() => new(LocalizationTables.SupportedLanguages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Shipped_tables_have_the_same_tags_in_every_language(string language)
    {
        var content = Path.Combine(SourceFolder(), "..", "..", "content");
        Assert.True(File.Exists(Path.Combine(content, "localization", language + ".json")), $"no table for {language}");
        // Load reads a table straight from the given folder, so the temporary content path set by
        // the constructor plays no part.
        var en = LocalizationTables.Load(content, "en");
        var table = LocalizationTables.Load(content, language);
        Assert.NotEmpty(en);
        // Tags with a bar are left out because the set of plural forms differs between languages.
        // Ordinal order makes the two lists comparable in any culture.
        static IEnumerable<string> Tags(Dictionary<string, string> t) => t.Keys.Where(k => !k.Contains('|')).Order(StringComparer.Ordinal);
        // Looked for first to give a message that lists the missing tags; the comparison of both
        // lists below also catches tags that English lacks.
        var missing = Tags(en).Except(table.Keys).ToList();
        Assert.True(missing.Count == 0, $"{language}.json lacks {string.Join(", ", missing)}: add every tag to every table in content/localization/");
        Assert.Equal(Tags(en), Tags(table));
        foreach (var (tag, text) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{language}: '{tag}' is empty");
            // Every place of the English text is filled in the translation too, and no other.
            var english = en[tag.Split('|')[0]];
            // A plural form is measured against the plain English text, so "+{0} Hint|few" is
            // compared with "+{0} Hint". That plain tag must therefore exist in the English table.
            Assert.True(Places(english).SetEquals(Places(text)), $"{language}: '{tag}' has places {string.Join(",", Places(text))}, English {string.Join(",", Places(english))}");
        }
        // Tags with plural forms in English have every form the language's numbers take.
        foreach (var plural in en.Keys.Where(k => k.Contains('|')).Select(k => k.Split('|')[0]).Distinct())
            foreach (var form in PluralRules.FormsOf(language))
                Assert.True(table.ContainsKey(plural + "|" + form), $"{language}: '{plural}' lacks its '{form}' form");
    }

    /// <summary>
    /// Collects the numbered places as a set, so a translation may reorder or repeat them: "{1} of
    /// {0}" matches "{0} of {1}".
    /// </summary>
    private static HashSet<string> Places(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).ToHashSet();

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the result depends on where
    /// the code was built, not on the working directory.
    /// </summary>
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
