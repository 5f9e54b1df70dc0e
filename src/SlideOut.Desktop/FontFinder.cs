namespace SlideOut.Desktop;

/// <summary>
/// Finds the font faces text is drawn from, in the order glyphs are looked up: a bold Latin face (Latin,
/// Latin-extended, Greek, Cyrillic), bold faces of the CJK languages (Han, kana, hangul), the regular faces of
/// both, then whatever else fontconfig falls back through, so a character any installed font has is never
/// drawn as a box. fontconfig is asked through its library, never through a program; faces inside TTC
/// collections (Debian's Noto CJK) are used as well.
/// </summary>
public static class FontFinder
{
    /// <summary>The script queries, bold before regular, in lookup order.</summary>
    private static readonly string[] Queries =
    {
        "sans-serif:bold:lang=en",
        "sans-serif:bold:lang=ru",
        "sans-serif:bold:lang=zh-cn",
        "sans-serif:bold:lang=ja",
        "sans-serif:bold:lang=ko",
        "sans-serif:lang=en",
        "sans-serif:lang=zh-cn",
        "sans-serif:lang=ja",
        "sans-serif:lang=ko",
    };

    /// <summary>Where the usual faces live when fontconfig cannot be asked (absolute paths of this system only).</summary>
    private static IEnumerable<FontFace> KnownFaces()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (fonts.Length == 0) yield break;
            yield return new FontFace(Path.Combine(fonts, "arialbd.ttf"));
            yield return new FontFace(Path.Combine(fonts, "msyhbd.ttc"));
            yield return new FontFace(Path.Combine(fonts, "msyh.ttc"));
            yield return new FontFace(Path.Combine(fonts, "YuGothB.ttc"));
            yield return new FontFace(Path.Combine(fonts, "malgunbd.ttf"));
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return new FontFace("/System/Library/Fonts/Supplemental/Arial Bold.ttf");
            yield break;
        }
        yield return new FontFace("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        // The collection's faces: 2 simplified Chinese, 0 Japanese, 1 Korean.
        yield return new FontFace("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", 2);
        yield return new FontFace("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", 0);
        yield return new FontFace("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", 1);
        yield return new FontFace("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        yield return new FontFace("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf");
        yield return new FontFace("/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf");
        yield return new FontFace("/usr/share/fonts/TTF/DejaVuSans-Bold.ttf");
    }

    /// <summary>Usable font faces in lookup order.</summary>
    public static IReadOnlyList<FontFace> Candidates()
    {
        var list = new List<FontFace>();
        void Add(FontFace? face)
        {
            if (face is not { } f || list.Contains(f) || !IsLoadable(f.Path)) return;
            list.Add(f);
        }
        foreach (var q in Queries) Add(Fontconfig.Match(q));
        foreach (var f in Fontconfig.Sort("sans-serif:bold")) Add(f);
        foreach (var f in KnownFaces()) Add(f);
        return list;
    }

    /// <summary>
    /// The bold face fontconfig picks for the Han characters of <paramref name="language"/> ("zh", "ja", "ko"): the
    /// same character is drawn in each language's own form. Null for other languages or when none is found.
    /// </summary>
    public static FontFace? PreferredFaceFor(string language)
    {
        string? fc = language switch
        {
            "zh" => "zh-cn",
            "ja" => "ja",
            "ko" => "ko",
            _ => null,
        };
        if (fc == null) return null;
        var face = Fontconfig.Match("sans-serif:bold:lang=" + fc);
        return face is { } f && IsLoadable(f.Path) ? f : null;
    }

    private static bool IsLoadable(string path) => Path.IsPathFullyQualified(path) && FontFace.IsFontFile(path) && File.Exists(path);
}
