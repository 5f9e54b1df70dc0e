/*
 * Checks glyph coverage and boldness on the font chain that FontFinder gives for this machine, so
 * results depend on the installed fonts. The chain is found once and shared, while each test
 * builds its own GlyphAtlas from it. A test first calls Ensure with its text and then asks the
 * atlas which characters have an image or which face they came from. WeightClass goes past the
 * atlas and reads the weight out of the font's own bytes.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// The chain of fonts text is drawn from, as the machine's fontconfig finds it: every character of every script
/// the game's languages use comes from a font that really has it, and the scripts weigh the same (bold).
/// </summary>
public class FontChainTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; the search runs on
    /// first use only.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<FontFace>> Chain = new(FontFinder.Candidates);

    /// <summary>
    /// The first value only names the script in a failure message; the second is the text looked
    /// up.
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        { "Latin-extended", "Ñandú ção ßæøœ ÿ ąęłńść ğış Größe Égalité" },
        { "Cyrillic", "Уровень пройден! Ходы: 12. Ещё подсказка" },
        { "kana", "レベルクリア！ ひらがな カタカナ ー" },
        { "hangul", "레벨 완료! 이동: 12 힌트" },
        { "Han", "我用步通过了第关！扫码来玩 关卡 提示 撤销" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Each_character_of_a_script_is_drawn_from_a_font_that_has_it(string script, string text)
    {
        using var atlas = new GlyphAtlas(Chain.Value);
        atlas.Ensure(text);
        var missing = Missing(atlas, text);
        Assert.True(missing.Count == 0, $"{script}: no glyph for {string.Join(" ", missing)}; chain: {string.Join(", ", Chain.Value.Select(f => f.Name))}");
    }

    [Theory]
    [InlineData("关")]
    [InlineData("レ")]
    [InlineData("레")]
    [InlineData("Ж")]
    [InlineData("7")]
    public void Every_script_is_drawn_from_a_bold_face(string character)
    {
        using var atlas = new GlyphAtlas(Chain.Value);
        atlas.Ensure(character);
        var face = atlas.FaceOf(char.ConvertToUtf32(character, 0));
        Assert.True(face != null, $"no face has '{character}'");
        int weight = WeightClass(face!.Value);
        // A bold face (700) passes and a regular one (400) fails.
        Assert.True(weight >= 600, $"'{character}' comes from {face.Value.Name}, weight {weight}: thinner than the bold Latin digits");
    }

    [Fact]
    public void Han_characters_take_the_form_of_the_language_on_show()
    {
        using var atlas = new GlyphAtlas(Chain.Value);
        var japanese = FontFinder.PreferredFaceFor("ja");
        var chinese = FontFinder.PreferredFaceFor("zh");
        Assert.True(japanese != null && chinese != null && japanese != chinese, $"no separate Japanese and Chinese faces: {japanese}, {chinese}");
        atlas.Ensure("直A");
        // Chinese and Japanese share this code point, so only the face tells which form is drawn.
        // With no preference set, the Chinese face is expected.
        Assert.Equal(chinese, atlas.FaceOf('直'));

        atlas.Prefer(japanese!.Value);
        // The character already has a glyph from the Chinese face; asking again after Prefer must
        // move it to the Japanese one.
        atlas.Ensure("直A");
        Assert.Equal(japanese, atlas.FaceOf('直'));
        // Latin stays with the Latin face.
        Assert.Equal(Chain.Value[0], atlas.FaceOf('A'));

        atlas.Prefer(chinese!.Value);
        atlas.Ensure("直");
        Assert.Equal(chinese, atlas.FaceOf('直'));
        Assert.Null(FontFinder.PreferredFaceFor("de"));
    }

    [Fact]
    public void A_face_inside_a_font_collection_is_read_as_a_font_of_its_own()
    {
        var collection = Chain.Value.FirstOrDefault(f => f.InCollection);
        // FontFace is a value type, so finding none gives a default value rather than null,
        // recognised by its null Path.
        Assert.True(collection.Path != null, "no TTC face in the chain: is fonts-noto-cjk installed (./test.sh installs it)?");
        // With this face alone in the atlas, no other font can supply the glyph.
        using var atlas = new GlyphAtlas(new[] { collection });
        atlas.Ensure("中");
        Assert.True(atlas.TryGet('中', out var g) && g.hasImage && g.source.width > 20, $"'中' from {collection} has no image");
        Assert.Equal(collection, atlas.FaceOf('中'));
    }

    [Fact]
    public void Every_text_of_every_shipped_language_draws_whole()
    {
        // One atlas takes in the texts of all languages in turn. Check collects problems instead
        // of stopping at the first, and the message shows up to 40.
        using var atlas = new GlyphAtlas(Chain.Value);
        var content = Path.Combine(RepoRoot(), "content");
        var problems = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(content, "localization"), "*.json"))
            foreach (var text in JsonStrings(JsonDocument.Parse(File.ReadAllText(file)).RootElement))
                Check(Path.GetFileName(file), text);
        // The split is at the first '=', so "a=b=c" checks "b=c". Lines without '=' (-1) or
        // starting with it (0) are skipped.
        foreach (var file in Directory.GetFiles(Path.Combine(content, "language"), "*.txt"))
            foreach (var line in File.ReadAllLines(file))
                if (line.IndexOf('=') is int eq and > 0) Check(Path.GetFileName(file), line[(eq + 1)..]);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(40)));

        void Check(string file, string text)
        {
            atlas.Ensure(text);
            var missing = Missing(atlas, text);
            if (missing.Count > 0) problems.Add($"{file}: \"{text}\" lacks {string.Join(" ", missing)}");
        }
    }

    /// <summary>
    /// Ensure must have run on the text before. Going by runes keeps a surrogate pair together as
    /// one character.
    /// </summary>
    private static List<string> Missing(GlyphAtlas atlas, string text)
    {
        var missing = new List<string>();
        foreach (var rune in text.EnumerateRunes())
        {
            // Spaces, control characters, the zero-width space and the variation selector draw
            // nothing themselves, so a missing image is no fault.
            if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || rune.Value is 0x200B or 0xFE0F) continue;
            if (!atlas.TryGet(rune.Value, out var g) || !g.hasImage) missing.Add($"U+{rune.Value:X4} '{rune}'");
        }
        return missing;
    }

    /// <summary>
    /// Yields string values at any depth; property names, numbers, booleans and nulls are passed
    /// over.
    /// </summary>
    private static IEnumerable<string> JsonStrings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    foreach (var s in JsonStrings(p.Value)) yield return s;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in JsonStrings(item)) yield return s;
                break;
        }
    }

    /// <summary>The face's OS/2 weight class (400 regular, 700 bold).</summary>
    private static int WeightClass(FontFace face)
    {
        var font = SfntFace.Read(face) ?? throw new InvalidOperationException($"{face} cannot be read");
        // The table count is at byte 4 and the 16-byte records start at byte 12, so the third (t =
        // 2) is at 44. A record holds its tag first and the table's offset at byte 8; the weight
        // is 4 bytes into the OS/2 table.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            var rec = font.AsSpan(12 + t * 16, 16);
            if (rec[..4].SequenceEqual("OS/2"u8))
                return BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]) + 4));
        }
        // A face without an OS/2 table counts as regular, and so fails the bold test.
        return 400;
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SlideOut.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no repository root above " + AppContext.BaseDirectory);
    }
}
