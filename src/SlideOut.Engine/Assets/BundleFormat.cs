using System.Text.Json;
using System.Text.Json.Nodes;

namespace SlideOut.Engine.Assets;

/// <summary>
/// The bundle file format: a ZIP archive whose entry <see cref="HeaderEntry"/> is a JSON header
/// <c>{"format":"slideout-bundle/1","name":…,"assets":[{"name":…,"type":"texture|text|audio|template|shader|material|manifest","entry":…}],"scenes":[…]}</c>;
/// each asset's data lies in the archive entry the header names.
/// </summary>
public static class BundleFormat
{
    public const string HeaderEntry = "bundle.json";
    public const string FormatTag = "slideout-bundle/1";

    /// <summary>Largest bundle file read (a guard against reading a wrong, huge file into memory).</summary>
    public const long MaxBundleBytes = 512L * 1024 * 1024;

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
        var node = JsonNode.Parse(s) as JsonObject ?? throw new InvalidDataException("the header is not a JSON object");
        var format = node["format"]?.GetValue<string>();
        if (format != FormatTag) throw new InvalidDataException($"unknown format '{format}' (expected '{FormatTag}')");
        return node;
    }

    internal static string? GetString(JsonNode? node)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        return null;
    }
}
