using System.Text;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Framework;

namespace SlideOut.Services.Languages;

/// <summary>
/// The program's own text table: the player's language (the one chosen in the settings or on the command line,
/// else the system language), read from the packaged "language/&lt;name&gt;.txt" (key = value lines), looked up
/// by key with the key itself as the fallback. A language without a file reads the English one.
/// </summary>
public sealed class Language
{
    public const string EMPTY = "empty";
    public const string gameCenterOpenTips = "gameCenterOpenTips";
    public static string isloadingAdvertisement = "isloadingAdvertisement";
    public static string advertisementLoadFail = "advertisementLoadFail";
    public static string advertisementOpenFail = "advertisementOpenFail";

    /// <summary>Tag (localization package) of the line a waiting player hears when the device is offline.</summary>
    public static string advertisementOffline = "advertisementOffline";

    /// <summary>Tag (localization package) of the line a waiting player hears when the network has not answered.</summary>
    public static string advertisementNoAnswer = "advertisementNoAnswer";
    public const string SimpleChinese = "SimpleChinese";
    public const string English = "English";

    /// <summary>The packaged-asset prefix of <see cref="readString"/>.</summary>
    public const string JarPrefix = "jar://";

    /// <summary>File names of the languages other than English and Simplified Chinese, by system language.</summary>
    private static readonly Dictionary<SystemLanguage, string> Names = new()
    {
        [SystemLanguage.Spanish] = "Spanish",
        [SystemLanguage.Portuguese] = "Portuguese",
        [SystemLanguage.French] = "French",
        [SystemLanguage.German] = "German",
        [SystemLanguage.Italian] = "Italian",
        [SystemLanguage.Russian] = "Russian",
        [SystemLanguage.Japanese] = "Japanese",
        [SystemLanguage.Korean] = "Korean",
    };

    /// <summary>The chosen language, "English", "SimpleChinese" or another language's name; also the file's base name.</summary>
    public string language = English;

    public readonly Dictionary<string, string> languageDic = new(StringComparer.Ordinal);

    // The language choice the table was read for: a new choice while the game runs is read on the next lookup.
    private readonly (string? chosen, SystemLanguage system) _readFor;

    private Language()
    {
        _readFor = Choice();
        CheckAndSetUserLanguage();
        string text = readString(JarPrefix + "language" + "/" + language + ".txt");
        foreach (var (key, value) in ParseTable(text, language + ".txt")) languageDic[key] = value;
    }

    private static (string? chosen, SystemLanguage system) Choice() => (LocalizationTables.LanguageOverride, Platform.systemLanguage);

    /// <summary>The current world's table, read on the first call and again when the language choice changed (outside a world, read each time).</summary>
    public static Language getInstance() => Of(ServiceRegistry.CurrentOrNull);

    /// <summary>The table of the world whose services are <paramref name="services"/>, read on the first call and again when the language choice changed (with none, read each time).</summary>
    public static Language Of(ServiceRegistry? services)
    {
        var table = services?.Find<Language>();
        if (table != null && table._readFor == Choice()) return table;
        table = new Language();
        services?.Set(table);
        return table;
    }

    /// <summary>Forgets the current world's table, so the next <see cref="getInstance"/> reads the system language and the file again.</summary>
    internal static void Forget()
    {
        if (ServiceRegistry.CurrentOrNull is { } services && services.Find<Language>() is { } table) services.Remove(table);
    }

    public string GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return languageDic.TryGetValue(key, out var v) ? v : key;
    }

    public string GetValueByEnum(LanguageEnum languageEnum) => GetValue(languageEnum.ToString());

    public void CheckAndSetUserLanguage()
    {
        LoggerHelper.Debug("Application.systemLanguage:" + Platform.systemLanguage);
        // A language the player chose wins over the system's. Of the Chinese forms only Simplified Chinese has
        // its own file; Traditional and the generic value read the English one.
        var system = LocalizationTables.LanguageOverride is { } chosen ? LocalizationTables.ToSystem(chosen) : Platform.systemLanguage;
        language = system == SystemLanguage.ChineseSimplified ? SimpleChinese
            : Names.TryGetValue(system, out var name) && HasFile(name) ? name
            : English;
    }

    private static bool HasFile(string name) =>
        !string.IsNullOrEmpty(Platform.contentPath) && File.Exists(Path.Combine(Platform.contentPath, "language", name + ".txt"));

    /// <summary>
    /// A text file's contents: "jar://" names a packaged asset read through the Android host; any other name
    /// a file. "" when nothing can be read.
    /// </summary>
    public string readString(string fn)
    {
        ArgumentNullException.ThrowIfNull(fn);
        LoggerHelper.Debug("readstring:" + fn);
        if (fn.StartsWith(JarPrefix, StringComparison.Ordinal))
        {
            var bytes = AndroidUtil.ReadAssetFile(fn[JarPrefix.Length..]);
            // A byte-order mark from an editor would otherwise become part of the first key.
            if (bytes != null) return Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        }
        else if (File.Exists(fn))
        {
            return File.ReadAllText(fn).TrimStart('\uFEFF');
        }
        return "";
    }

    /// <summary>
    /// The entries of a language file: one per non-empty line, the key before the first "=", the value up to the
    /// second, both trimmed. A line without "=" and a repeated key would corrupt the table, so they are skipped
    /// with an error line naming the file and the line; the first of two equal keys stays.
    /// </summary>
    public static List<KeyValuePair<string, string>> ParseTable(string text, string source = "language file")
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new List<KeyValuePair<string, string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int number = 0;
        foreach (var line in text.Split(new[] { "\r\n", "\r", "\n" }, StringSplitOptions.None))
        {
            number++;
            if (line.Length == 0) continue;
            var parts = line.Split('=');
            if (parts.Length < 2)
            {
                LoggerHelper.Error(source + " line " + number + " has no '=': " + line);
                continue;
            }
            string key = parts[0].Trim(), value = parts[1].Trim();
            if (!seen.Add(key))
            {
                LoggerHelper.Error(source + " line " + number + " repeats the key '" + key + "'; the first one stays");
                continue;
            }
            entries.Add(new KeyValuePair<string, string>(key, value));
        }
        return entries;
    }

    public static string getSolutionStepName(string stepName)
    {
        string stripped = getSolutionStep(stepName);
        string value = getInstance().GetValue(stripped);
        return value == EMPTY ? stripped : value;
    }

    public static string getSolutionStep(string parastr)
    {
        ArgumentNullException.ThrowIfNull(parastr);
        return parastr.Replace("SolutionStep.", "", StringComparison.Ordinal);
    }

    public static string getDifficultyLevelName(string levelName) => levelName;

    public static string getAlert(string alertContent) => alertContent;
}
