using System.Text.Json;
using System.Text.Json.Nodes;

namespace SlideOut.Engine.Assets;

/// <summary>
/// The bundle file format: a ZIP archive whose entry <see cref="HeaderEntry"/> is a JSON header
/// <c>{"format":"slideout-bundle/1","name":…,"assets":[{"name":…,"type":"texture|text|audio|template|shader|material|manifest","entry":…,"size":…}],"scenes":[…]}</c>;
/// each asset's data lies in the archive entry the header names, and inflates to exactly "size" bytes (older
/// bundles without it are bounded by the size the archive declares) and never to more than
/// <see cref="MaxEntryBytes"/> of its kind.
/// </summary>
public static class BundleFormat
{
    public const string HeaderEntry = "bundle.json";
    public const string FormatTag = "slideout-bundle/1";

    /// <summary>Largest bundle file read (a guard against reading a wrong, huge file into memory).</summary>
    public const long MaxBundleBytes = 512L * 1024 * 1024;

    /// <summary>
    /// Most bytes one entry of the kind may inflate to, whatever its headers declare: far above any real asset of
    /// the kind, low enough that a forged entry cannot take the memory of the machine.
    /// </summary>
    public static long MaxEntryBytes(BundleAssetKind kind) => kind switch
    {
        BundleAssetKind.Texture => 64L * 1024 * 1024,
        BundleAssetKind.Audio => 64L * 1024 * 1024,
        BundleAssetKind.Text => 32L * 1024 * 1024,
        BundleAssetKind.Template => 16L * 1024 * 1024,
        BundleAssetKind.Manifest => 4L * 1024 * 1024,
        BundleAssetKind.Shader => 1L * 1024 * 1024,
        BundleAssetKind.Material => 1L * 1024 * 1024,
        _ => 1L * 1024 * 1024,
    };

    public static string KindName(BundleAssetKind kind) => kind.ToString().ToLowerInvariant();

    public static bool TryParseKind(string? text, out BundleAssetKind kind)
    {
        foreach (var k in Enum.GetValues<BundleAssetKind>())
            if (string.Equals(KindName(k), text, StringComparison.Ordinal)) { kind = k; return true; }
        kind = default;
        return false;
    }

    /// <summary>The CLR type an entry of this kind loads as.</summary>
    public static Type ClrType(BundleAssetKind kind) => kind switch
    {
        BundleAssetKind.Texture => typeof(Texture2D),
        BundleAssetKind.Text => typeof(TextAsset),
        BundleAssetKind.Audio => typeof(Audio.AudioClip),
        BundleAssetKind.Template => typeof(GameObject),
        BundleAssetKind.Shader => typeof(Shader),
        BundleAssetKind.Material => typeof(Material),
        BundleAssetKind.Manifest => typeof(AssetBundleManifest),
        _ => typeof(object),
    };

    internal static JsonObject ReadHeader(System.IO.Compression.ZipArchive zip)
    {
        var entry = zip.GetEntry(HeaderEntry) ?? throw new InvalidDataException($"the archive has no '{HeaderEntry}' header");
        if (entry.Length > 16 * 1024 * 1024) throw new InvalidDataException("the header is larger than 16 MB");
        using var s = entry.Open();
        // A member named twice is refused while parsing; the node tree would throw on first use instead.
        var node = JsonNode.Parse(s, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject
            ?? throw new InvalidDataException("the header is not a JSON object");
        var format = GetString(node["format"]);
        if (format != FormatTag) throw new InvalidDataException($"unknown format '{format}' (expected '{FormatTag}')");
        return node;
    }

    /// <summary>The node's text; null when it is not a string. Text that is not valid Unicode (a lone surrogate, a raw byte that is no UTF-8) is refused.</summary>
    internal static string? GetString(JsonNode? node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return null;
        try
        {
            var text = v.GetValue<string>();
            // An escaped lone surrogate ("\ud800") reads as a string the rest of the game cannot encode.
            if (System.Text.Unicode.Utf8.FromUtf16(text, new byte[System.Text.Encoding.UTF8.GetMaxByteCount(text.Length)], out _, out _, replaceInvalidSequences: false) != System.Buffers.OperationStatus.Done)
                throw new InvalidDataException("the header holds a string that is not valid Unicode (a lone surrogate)");
            return text;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or JsonException)
        {
            throw new InvalidDataException("the header holds a string that is not valid UTF-8 text: " + ex.Message, ex);
        }
    }
}
