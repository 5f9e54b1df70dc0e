/*
 * Keeps a list of bundles with their direct dependencies and answers which others a bundle needs,
 * directly or through others. Add is the one way in, also for Parse, and it maintains the name
 * list, the dependency and hash tables and the variant list together. GetAllDependencies works out
 * the full set on demand and caches it until the next Add. ToJson and Parse convert to and from
 * the text form.
 */
using System.Text.Json.Nodes;

namespace SlideOut.Engine.Assets;

/// <summary>
/// The bundle list of a family, kept as the asset "AssetBundleManifest" of the family's manifest bundle:
/// every bundle with its direct dependencies, its variant (when it has one) and a content hash. Text form:
/// <c>{"bundles":[{"name":…,"dependencies":[…],"variant":…,"hash":…}]}</c>.
/// </summary>
public sealed class AssetBundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    /// <summary>
    /// Keeps the order of adding, which ToJson writes out. Names are compared by case here, unlike
    /// asset names inside a bundle.
    /// </summary>
    private readonly List<string> _bundles = new();
    private readonly Dictionary<string, string[]> _direct = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _hashes = new(StringComparer.Ordinal);
    private readonly List<string> _withVariant = new();
    private readonly Dictionary<string, string[]> _allCache = new(StringComparer.Ordinal);

    /// <summary>Adds a bundle; a name with a variant is "base.variant".</summary>
    public void Add(string bundleName, IEnumerable<string>? dependencies = null, bool hasVariant = false, string hash = "")
    {
        if (string.IsNullOrEmpty(bundleName)) throw new ArgumentException("A bundle needs a name.", nameof(bundleName));
        if (_direct.ContainsKey(bundleName)) throw new ArgumentException($"The manifest already lists '{bundleName}'.", nameof(bundleName));
        _bundles.Add(bundleName);
        // Empty names, repeats and a dependency on itself are dropped. A dependency need not be
        // listed itself, so bundles can be added in any order.
        _direct[bundleName] = (dependencies ?? Array.Empty<string>()).Where(d => !string.IsNullOrEmpty(d) && d != bundleName).Distinct().ToArray();
        _hashes[bundleName] = hash;
        if (hasVariant) _withVariant.Add(bundleName);
        // A new bundle can lengthen the answers for others: if A needs B and B is added later with
        // a dependency on C, the cached list for A lacks C.
        _allCache.Clear();
    }

    public string[] GetAllAssetBundles() => _bundles.ToArray();

    public string[] GetAllAssetBundlesWithVariant() => _withVariant.ToArray();

    public string[] GetDirectDependencies(string assetBundleName) =>
        _direct.TryGetValue(assetBundleName, out var d) ? d.ToArray() : Array.Empty<string>();

    /// <summary>Direct and indirect dependencies, nearest first, each once; cycles end where they close.</summary>
    public string[] GetAllDependencies(string assetBundleName)
    {
        if (_allCache.TryGetValue(assetBundleName, out var cached)) return cached.ToArray();
        var result = new List<string>();
        // Starting with the bundle itself in the set keeps it out of its own result when a cycle
        // leads back to it.
        var seen = new HashSet<string>(StringComparer.Ordinal) { assetBundleName };
        var queue = new Queue<string>(GetDirectDependencies(assetBundleName));
        // Goes breadth first. With A needing B and C, B needing D, and C needing A, the queue
        // yields B, C, D and then A, which is already seen, so the result is B, C, D.
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            if (!seen.Add(n)) continue;
            result.Add(n);
            foreach (var d in GetDirectDependencies(n)) queue.Enqueue(d);
        }
        var arr = result.ToArray();
        _allCache[assetBundleName] = arr;
        // Returns a copy, so a caller changing its array cannot alter the cached one.
        return arr.ToArray();
    }

    public string GetAssetBundleHash(string assetBundleName) => _hashes.TryGetValue(assetBundleName, out var h) ? h : "";

    public string ToJson()
    {
        var bundles = new JsonArray();
        foreach (var b in _bundles)
        {
            var o = new JsonObject { ["name"] = b, ["dependencies"] = new JsonArray(_direct[b].Select(d => (JsonNode)d!).ToArray()) };
            // The variant is what follows the first dot: "ui.hd" gives "hd". A name without a dot
            // writes an empty text, which still marks the bundle as having a variant when read
            // back.
            if (_withVariant.Contains(b)) o["variant"] = b.Contains('.') ? b[(b.IndexOf('.') + 1)..] : "";
            if (_hashes[b].Length > 0) o["hash"] = _hashes[b];
            bundles.Add((JsonNode)o);
        }
        return new JsonObject { ["bundles"] = bundles }.ToJsonString();
    }

    public static AssetBundleManifest Parse(string json)
    {
        var root = JsonNode.Parse(json) as JsonObject ?? throw new InvalidDataException("the manifest is not a JSON object");
        if (root["bundles"] is not JsonArray bundles) throw new InvalidDataException("the manifest has no 'bundles' list");
        var m = new AssetBundleManifest();
        foreach (var node in bundles)
        {
            var name = BundleFormat.GetString(node?["name"]);
            if (string.IsNullOrEmpty(name)) throw new InvalidDataException("a manifest entry has no name");
            var deps = new List<string>();
            if (node!["dependencies"] is JsonArray d)
                foreach (var x in d)
                    if (BundleFormat.GetString(x) is { Length: > 0 } dep) deps.Add(dep);
            // Checked before Add so that a duplicate surfaces as InvalidDataException, like the
            // other format errors here, and not as Add's ArgumentException.
            if (m._direct.ContainsKey(name)) throw new InvalidDataException($"the manifest lists '{name}' twice");
            // Only the presence of a variant is used, since its text is already part of the name;
            // a JSON null counts as none.
            m.Add(name, deps, node["variant"] != null, BundleFormat.GetString(node["hash"]) ?? "");
        }
        return m;
    }
}
