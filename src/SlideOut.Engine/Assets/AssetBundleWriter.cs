/*
 * Collects assets and scene names in memory and packs them into a zip whose first entry is a JSON
 * header describing the rest. Add and AddScene check and store the input, ToBytes builds the
 * archive from what was stored, and Save puts those bytes on disk by way of a temporary file.
 * ToBytes leaves the collected lists as they are, so more can be added and the bundle built again.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;

namespace SlideOut.Engine.Assets;

/// <summary>Writes one bundle file in <see cref="BundleFormat"/>: add the assets, then <see cref="Save"/>.</summary>
public sealed class AssetBundleWriter
{
    private readonly string _name;
    /// <summary>
    /// The position in this list gives the archive entry its number, so items must not be removed
    /// or reordered between calls to Add.
    /// </summary>
    private readonly List<(string name, BundleAssetKind kind, string entry, byte[] data)> _assets = new();
    private readonly List<string> _scenes = new();
    /// <summary>
    /// Ignores case to match the lookup in AssetBundle, which refuses a bundle whose names differ
    /// only in case.
    /// </summary>
    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase);

    public AssetBundleWriter(string bundleName)
    {
        if (string.IsNullOrWhiteSpace(bundleName)) throw new ArgumentException("A bundle needs a name.", nameof(bundleName));
        _name = bundleName;
    }

    public int AssetCount => _assets.Count;

    /// <summary>Adds an asset; <paramref name="extension"/> (".png", ".mp3", …) only names the archive entry.</summary>
    public void Add(string assetName, BundleAssetKind kind, byte[] data, string extension = "")
    {
        if (string.IsNullOrWhiteSpace(assetName)) throw new ArgumentException("An asset needs a name.", nameof(assetName));
        if (!_names.Add(assetName)) throw new ArgumentException($"Bundle '{_name}' already holds an asset named '{assetName}'.", nameof(assetName));
        ArgumentNullException.ThrowIfNull(data);
        // The same limit per kind that the loader applies, so an asset too large to load is
        // refused while writing.
        if (data.LongLength > BundleFormat.MaxEntryBytes(kind))
            throw new ArgumentException($"Asset '{assetName}' is {data.LongLength} bytes; a {BundleFormat.KindName(kind)} may hold at most {BundleFormat.MaxEntryBytes(kind)}.", nameof(data));
        // Numbered entries keep asset names out of the archive paths: the third asset added with
        // ".png" becomes "assets/2.png", whatever its name holds.
        var entry = "assets/" + _assets.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + extension;
        _assets.Add((assetName, kind, entry, data));
    }

    public void AddText(string assetName, string text, BundleAssetKind kind = BundleAssetKind.Text) =>
        Add(assetName, kind, Encoding.UTF8.GetBytes(text), ".txt");

    /// <summary>Lists a scene (built by code registered with <see cref="SceneRegistry"/>) as part of this bundle.</summary>
    public void AddScene(string sceneName)
    {
        if (string.IsNullOrWhiteSpace(sceneName)) throw new ArgumentException("A scene needs a name.", nameof(sceneName));
        // A scene listed again is ignored, whereas a repeated asset name throws.
        if (!_scenes.Contains(sceneName)) _scenes.Add(sceneName);
    }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        // The inner block must close the archive before ms is read, because a zip's directory is
        // written on disposal. The stream is left open for ToArray.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            var assets = new JsonArray();
            foreach (var a in _assets)
                assets.Add((JsonNode)new JsonObject { ["name"] = a.name, ["type"] = BundleFormat.KindName(a.kind), ["entry"] = a.entry, ["size"] = a.data.LongLength });
            var scenes = new JsonArray();
            foreach (var s in _scenes) scenes.Add((JsonNode?)JsonValue.Create(s));
            var header = new JsonObject
            {
                ["format"] = BundleFormat.FormatTag,
                ["name"] = _name,
                ["assets"] = assets,
                ["scenes"] = scenes,
            };
            // A fixed timestamp keeps identical inputs byte-identical, so check values only change with content.
            var stamp = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
            var h = zip.CreateEntry(BundleFormat.HeaderEntry, CompressionLevel.Optimal);
            h.LastWriteTime = stamp;
            // The stream is closed at once, since an archive being created allows only one open
            // entry at a time; the loop below closes its streams at the end of each pass for the
            // same reason.
            using (var s = h.Open()) s.Write(Encoding.UTF8.GetBytes(header.ToJsonString()));
            foreach (var a in _assets)
            {
                // Images and MP3 are compressed already.
                var level = a.kind is BundleAssetKind.Texture or BundleAssetKind.Audio ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var e = zip.CreateEntry(a.entry, level);
                e.LastWriteTime = stamp;
                using var s = e.Open();
                s.Write(a.data);
            }
        }
        return ms.ToArray();
    }

    /// <summary>Writes the bundle to <paramref name="path"/> (creating its folder) and returns its bytes.</summary>
    public byte[] Save(string path)
    {
        var bytes = ToBytes();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Storage.SafeFile.CreateFolder(dir);
        // The temporary file lies beside the target, so the final step is a move within one
        // folder. A failure while writing leaves an existing bundle at the path untouched.
        var tmp = path + ".tmp";
        // Clears the remains of an interrupted save. Links are asked about separately because
        // File.Exists is false for one whose target is gone.
        if (File.Exists(tmp) || Storage.SafeFile.IsLink(tmp)) File.Delete(tmp);
        Storage.SafeFile.WriteNew(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
        return bytes;
    }
}
