using System.Globalization;
using System.Text.Json;
using SlideOut.Engine.Storage;

namespace SlideOut.Engine.Localization;

/// <summary>
/// Texts by tag for the active language, read from "localization/&lt;code&gt;.json" in the content folder (one
/// JSON object of tag → text per language). The language is the override when one is set (the app's language
/// option or the player's choice), else the system language when it has a table (Chinese in any form → "zh"),
/// else "en". A tag missing from the table stands for itself.
/// </summary>
public static class LocalizationTables
{
    public const string English = "en";
    public const string Chinese = "zh";

    /// <summary>Language codes that have tables, in the order they are offered.</summary>
    public static IReadOnlyList<string> SupportedLanguages { get; } = new[] { English, Chinese, "es", "pt", "fr", "de", "it", "ru", "ja", "ko" };

    /// <summary>Largest table file read: far above any real table, small enough that a wrong file cannot fill memory.</summary>
    public const long MaxTableBytes = 8L * 1024 * 1024;

    // The tables of the current scope (the app has one set); the state object is also their lock.
    private sealed class State
    {
        public string? Override;
        public string? LoadedLanguage;
        public string? LoadedFrom;
        public Dictionary<string, string> Table = new(StringComparer.Ordinal);
        public string? TablePath;
        public Action? LanguageChanged;
    }

    private static readonly ScopeLocal<State> Scoped = new(static () => new State());

    private static State S => Scoped.Value;

    /// <summary>Raised after the active language changed (its table is loaded by then).</summary>
    public static event Action? LanguageChanged
    {
        add { var st = S; lock (st) st.LanguageChanged += value; }
        remove { var st = S; lock (st) st.LanguageChanged -= value; }
    }

    /// <summary>The language chosen over the system language, or null to follow the system.</summary>
    public static string? LanguageOverride
    {
        get => S.Override;
        set
        {
            if (value != null && !SupportedLanguages.Contains(value))
                throw new ArgumentException($"Unknown language '{value}'; supported: {string.Join(", ", SupportedLanguages)}.", nameof(value));
            var before = Language;
            S.Override = value;
            NotifyIfChanged(before);
        }
    }

    /// <summary>The active language code; setting it sets the override.</summary>
    public static string Language
    {
        get => S.Override ?? FromSystem(Platform.systemLanguage);
        set => LanguageOverride = value;
    }

    public static string FromSystem(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => Chinese,
        SystemLanguage.Spanish => "es",
        SystemLanguage.Portuguese => "pt",
        SystemLanguage.French => "fr",
        SystemLanguage.German => "de",
        SystemLanguage.Italian => "it",
        SystemLanguage.Russian => "ru",
        SystemLanguage.Japanese => "ja",
        SystemLanguage.Korean => "ko",
        _ => English,
    };

    /// <summary>The system language a table's code stands for (the inverse of <see cref="FromSystem"/>).</summary>
    public static SystemLanguage ToSystem(string code) => code switch
    {
        Chinese => SystemLanguage.ChineseSimplified,
        "es" => SystemLanguage.Spanish,
        "pt" => SystemLanguage.Portuguese,
        "fr" => SystemLanguage.French,
        "de" => SystemLanguage.German,
        "it" => SystemLanguage.Italian,
        "ru" => SystemLanguage.Russian,
        "ja" => SystemLanguage.Japanese,
        "ko" => SystemLanguage.Korean,
        _ => SystemLanguage.English,
    };

    /// <summary>Call after <see cref="Platform.systemLanguage"/> changed so listeners hear of it.</summary>
    public static void Refresh()
    {
        string? before;
        lock (S) before = S.LoadedLanguage;
        if (before != null) NotifyIfChanged(before);
    }

    private static void NotifyIfChanged(string before)
    {
        if (before == Language) return;
        EnsureLoaded();
        S.LanguageChanged?.Invoke();
    }

    /// <summary>The text of <paramref name="tag"/> in the active language, or the tag itself.</summary>
    public static string Get(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var table = EnsureLoaded();
        return table.TryGetValue(tag, out var text) ? text : tag;
    }

    /// <summary>The text of <paramref name="tag"/> with its {0}, {1}… places filled from <paramref name="args"/>.</summary>
    public static string Format(string tag, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var text = Get(tag);
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException ex)
        {
            string table;
            lock (S) table = S.TablePath ?? $"the {Language} table (none read)";
            throw new FormatException($"Localization table '{table}': the text of '{tag}' (\"{text}\") does not fit {args.Length} argument(s): {ex.Message}", ex);
        }
    }

    /// <summary>
    /// The text of <paramref name="tag"/> in the plural form <paramref name="count"/> takes in the active language
    /// ("tag|one", "tag|few", "tag|many", else the tag's own text), with its places filled from
    /// <paramref name="args"/>.
    /// </summary>
    public static string Plural(string tag, long count, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var category = PluralRules.Category(Language, count);
        var form = category == PluralRules.Other ? tag : tag + "|" + category;
        return Format(Has(form) ? form : tag, args);
    }

    /// <summary>Whether the active table has <paramref name="tag"/>.</summary>
    public static bool Has(string tag) => EnsureLoaded().ContainsKey(tag);

    /// <summary>Every text of the active language (for building a font's glyph set).</summary>
    public static IReadOnlyCollection<string> AllTexts() => EnsureLoaded().Values;

    /// <summary>Reads the tables again on next use (content changed on disk, or another content folder).</summary>
    public static void Reload()
    {
        lock (S) S.LoadedFrom = null;
    }

    private static Dictionary<string, string> EnsureLoaded()
    {
        var s = S;
        lock (s)
        {
            var lang = Language;
            var root = Platform.contentPath;
            if (s.LoadedFrom == root && s.LoadedLanguage == lang) return s.Table;
            (s.Table, s.TablePath) = LoadOrFallBack(root, lang);
            s.LoadedFrom = root;
            s.LoadedLanguage = lang;
            return s.Table;
        }
    }

    /// <summary>
    /// The table of <paramref name="language"/>; when it cannot be read, one error line names the file and the
    /// fault and the first other language whose table reads stands in, else no table (tags stand for themselves).
    /// </summary>
    private static (Dictionary<string, string> table, string? path) LoadOrFallBack(string contentRoot, string language)
    {
        foreach (var lang in SupportedLanguages.Where(l => l == language).Concat(SupportedLanguages.Where(l => l != language)))
        {
            // A language without a table file is shown in the first language that has one.
            if (lang != language && TablePath(contentRoot, lang) == null) continue;
            if (lang == language && TablePath(contentRoot, lang) == null && SupportedLanguages.Any(l => l != language && TablePath(contentRoot, l) != null)) continue;
            try
            {
                var table = Load(contentRoot, lang);
                if (lang != language) EngineConsole.LogWarning($"Texts of the language '{language}' are shown in '{lang}'.");
                return (table, TablePath(contentRoot, lang));
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                EngineConsole.LogError(OneLine(ex.Message));
            }
        }
        return (new Dictionary<string, string>(StringComparer.Ordinal), null);
    }

    private static string? TablePath(string contentRoot, string language)
    {
        if (string.IsNullOrEmpty(contentRoot)) return null;
        var path = SafePath.Combine(contentRoot, "localization/" + language + ".json");
        return File.Exists(path) ? path : null;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    /// <summary>Reads one table; a missing file gives an empty table, a malformed one a clear error.</summary>
    internal static Dictionary<string, string> Load(string contentRoot, string language)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(contentRoot)) return table;
        var path = SafePath.Combine(contentRoot, "localization/" + language + ".json");
        if (!File.Exists(path)) return table;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxTableBytes)
                throw new InvalidDataException($"Localization table '{path}' is {info.Length} bytes, more than the {MaxTableBytes} a table may hold.");
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"Localization table '{path}' must be a JSON object of tag → text, not a {doc.RootElement.ValueKind}.");
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                index++;
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException)
                {
                    // A tag that is no valid text (a lone surrogate) can name nothing: that entry alone is skipped.
                    EngineConsole.LogError($"Localization table '{path}': tag #{index} is not valid Unicode text; that entry is skipped.");
                    continue;
                }
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"Localization table '{path}': the text of '{name}' is a {p.Value.ValueKind}, not a string.");
                try
                {
                    table[name] = p.Value.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    EngineConsole.LogError($"Localization table '{path}': the text of '{name}' is not valid Unicode text (a lone surrogate); the tag stands for itself.");
                }
            }
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"Localization table '{path}' is not valid JSON: {ex.Message}", ex);
        }
        return table;
    }
}
