namespace SlideOut.Engine.Localization;

/// <summary>
/// Which plural form a whole number takes in a language, after the Unicode CLDR plural rules (cardinal, integers):
/// "one", "few", "many" or "other". Tables hold the "other" form under the tag itself and the rest under
/// "tag|one", "tag|few", "tag|many".
/// </summary>
public static class PluralRules
{
    public const string One = "one";
    public const string Few = "few";
    public const string Many = "many";
    public const string Other = "other";

    /// <summary>The forms a table of <paramref name="language"/> needs besides "other".</summary>
    public static IReadOnlyList<string> FormsOf(string language) => language switch
    {
        "ru" => new[] { One, Few, Many },
        "zh" or "ja" or "ko" => Array.Empty<string>(),
        _ => new[] { One },
    };

    /// <summary>The form <paramref name="n"/> takes in <paramref name="language"/>.</summary>
    public static string Category(string language, long n)
    {
        long i = Math.Abs(n);
        switch (language)
        {
            case "zh" or "ja" or "ko":
                return Other;
            case "ru":
                long d = i % 10, h = i % 100;
                if (d == 1 && h != 11) return One;
                if (d is >= 2 and <= 4 && h is < 12 or > 14) return Few;
                return Many;
            case "fr" or "pt":
                // 0 and 1 are singular here (Brazilian Portuguese and French alike).
                return i <= 1 ? One : Other;
            default:
                return i == 1 ? One : Other;
        }
    }
}
