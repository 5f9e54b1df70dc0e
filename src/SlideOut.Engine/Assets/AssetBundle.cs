/*
 * Reads a zip bundle into memory, checks its JSON header, and hands out the listed assets by name
 * and type. A load has two stages: ReadFile or ParseHeader handles the bytes, then Register builds
 * the bundle and adds it to the set of loaded ones; a failure in either is logged and gives null.
 * Asset requests pass CheckUsable, then Materialize, which returns a weakly cached object or runs
 * Decode over the bytes from ReadEntry. Bundles of one scope share a Books object, holding the
 * loaded set and the running total of picture memory, and Unload takes the bundle's share out of
 * both.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using SlideOut.Engine.Audio;

namespace SlideOut.Engine.Assets;

/// <summary>
/// A loaded bundle file (see <see cref="BundleFormat"/>): its assets by name and type, loaded on demand. Decoded
/// assets are cached weakly, so an asset nobody holds any more can be collected and is decoded again when asked
/// for. <see cref="Unload"/> frees the bundle.
/// </summary>
public sealed class AssetBundle
{
    private sealed class Entry
    {
        public required string Name;
        public required BundleAssetKind Kind;
        /// <summary>
        /// Path of the asset's data inside the zip, which is separate from the name callers ask
        /// for.
        /// </summary>
        public required string ArchiveEntry;
        /// <summary>
        /// Size from the header, or null when the header gives none; ReadEntry then relies on the
        /// archive's own length alone.
        /// </summary>
        public long? DeclaredSize;
        public WeakReference<object>? Cached;
        /// <summary>
        /// Kept apart from Cached because a texture entry can yield two objects, the picture and a
        /// sprite made from it.
        /// </summary>
        public WeakReference<Sprite>? CachedSprite;
        /// <summary>The bytes this entry's picture counts against <see cref="MaxTextureBytes"/>, once it was decoded.</summary>
        public long TextureBytes;
    }

    /// <summary>
    /// The most memory the pictures of all loaded bundles may take together (4 bytes a pixel). Bundles come from
    /// downloads; a picture that would pass it is refused, and the bundle's other assets still load.
    /// </summary>
    public const long MaxTextureBytes = 256L * 1024 * 1024;

    // The bundles loaded in the current scope (the app has one set) and what their pictures take.
    private sealed class Books
    {
        /// <summary>
        /// Guarded by locking the set itself. Bundles are compared by reference, so two loads of
        /// the same file count as two members.
        /// </summary>
        public readonly HashSet<AssetBundle> Loaded = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Read and changed through Interlocked only, since decoding and unloading may happen on
        /// different threads.
        /// </summary>
        public long TextureBytes;
    }

    private static readonly ScopeLocal<Books> Scoped = new(static () => new Books());

    /// <summary>What the pictures of the loaded bundles take now, in bytes.</summary>
    public static long TextureBytesInUse => Interlocked.Read(ref Scoped.Value.TextureBytes);

    /// <summary>
    /// Follows the scope of the caller, whereas _books stays with the scope in which the bundle was
    /// created; instance code must therefore use _books.
    /// </summary>
    private static HashSet<AssetBundle> Loaded => Scoped.Value.Loaded;

    // The books this bundle counts in: the scope it was loaded in, whichever thread decodes or unloads it.
    private readonly Books _books = Scoped.Value;

    /// <summary>
    /// The whole compressed archive stays in memory for the bundle's lifetime, because entries are
    /// inflated from it on demand and again after a cached asset was collected.
    /// </summary>
    private readonly byte[] _data;
    /// <summary>
    /// Holds the header order, which LoadAllAssets and GetAllAssetNames keep.
    /// </summary>
    private readonly List<Entry> _entries = new();
    /// <summary>
    /// The same Entry objects as in _entries, found without regard to case: "Icon" and "icon" are
    /// one asset, and a header listing both is refused as a duplicate.
    /// </summary>
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _scenes = new();
    /// <summary>
    /// Templates decoded from this bundle, remembered so that Unload can destroy them; the weak
    /// references do not keep them alive.
    /// </summary>
    private readonly List<WeakReference<GameObject>> _templates = new();
    private readonly string _path;

    /// <summary>The file the bundle was read from.</summary>
    public string path => _path;
    private bool _unloaded;

    public string name { get; }

    /// <summary>True when the bundle lists scenes.</summary>
    public bool isStreamedSceneAssetBundle => _scenes.Count > 0;

    public bool isUnloaded => _unloaded;

    /// <summary>
    /// Builds the lookup tables from the header alone and decodes nothing. A malformed asset list
    /// throws, which Register turns into a logged refusal, so a half-filled bundle never reaches
    /// the loaded set.
    /// </summary>
    private AssetBundle(string path, byte[] data, JsonObject header)
    {
        _path = path;
        _data = data;
        // Without a name in the header the file name stands in, so "/data/ui.bundle" is named
        // "ui.bundle".
        name = BundleFormat.GetString(header["name"]) ?? Path.GetFileName(path);
        if (header["assets"] is JsonArray assets)
        {
            // Counts from 0 for the error text: a bad second element is reported as asset #1.
            int index = 0;
            foreach (var node in assets)
            {
                if (node is not JsonObject)
                    throw new InvalidDataException($"asset #{index} of the header is {(node == null ? "null" : node.GetValueKind().ToString().ToLowerInvariant())}, not an object");
                index++;
                var assetName = BundleFormat.GetString(node?["name"]);
                var entry = BundleFormat.GetString(node?["entry"]);
                var type = BundleFormat.GetString(node?["type"]);
                if (string.IsNullOrEmpty(assetName) || string.IsNullOrEmpty(entry))
                    throw new InvalidDataException("an asset of the header has no name or entry");
                // An unknown type fails the whole bundle here, at load, and not later when the
                // asset is asked for.
                if (!BundleFormat.TryParseKind(type, out var kind))
                    throw new InvalidDataException($"asset '{assetName}' has the unknown type '{type}'");
                if (_byName.ContainsKey(assetName)) throw new InvalidDataException($"asset '{assetName}' is listed twice");
                long? size = null;
                // A missing size and a JSON null both leave it null. A size that is present must
                // be a whole number from 0 to the limit of the asset's kind.
                if (node?["size"] is { } sizeNode)
                {
                    if (sizeNode is not JsonValue v || !v.TryGetValue<long>(out var declared) || declared < 0)
                        throw new InvalidDataException($"asset '{assetName}' has the size '{sizeNode.ToJsonString()}', not a whole number of bytes");
                    if (declared > BundleFormat.MaxEntryBytes(kind))
                        throw new InvalidDataException($"asset '{assetName}' declares {declared} bytes; a {type} may hold at most {BundleFormat.MaxEntryBytes(kind)}");
                    size = declared;
                }
                var e = new Entry { Name = assetName, Kind = kind, ArchiveEntry = entry, DeclaredSize = size };
                _entries.Add(e);
                _byName[assetName] = e;
            }
        }
        else if (header["assets"] is { } other)
            throw new InvalidDataException($"the header's assets are {other.GetValueKind().ToString().ToLowerInvariant()}, not a list");
        // Scenes are read leniently, unlike assets: elements that give no text or an empty one are
        // skipped, and a missing list leaves the bundle without scenes.
        if (header["scenes"] is JsonArray scenes)
            foreach (var s in scenes)
                if (BundleFormat.GetString(s) is { Length: > 0 } sceneName) _scenes.Add(sceneName);
    }

    // ---- loading the file ---------------------------------------------------------------------------------

    /// <summary>Loads a bundle file; none (with an error line) when it is missing or not a bundle.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        // When error is null, ReadFile has filled path, data and header, which is what the
        // null-forgiving marks rely on.
        var read = ReadFile(path);
        return read.error != null ? Refuse(read.error) : Register(read.path!, read.data!, read.header!);
    }

    /// <summary>Starts loading a bundle file; the request is done in a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        // Only reading and header parsing run on the worker. The bundle is created and registered
        // in the request's Execute, so the books it counts in are those of the scope Execute runs
        // in.
        var req = new AssetBundleCreateRequest(Task.Run(() => ReadFile(path)));
        req.Schedule();
        return req;
    }

    /// <summary>Loads a bundle held in memory (no file; <paramref name="key"/> identifies it among loaded bundles).</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, string key)
    {
        try
        {
            var header = ParseHeader(data);
            // The prefix marks the key as no file path; it shows up in the bundle's path and in
            // Register's error text.
            return Register("memory:" + key, data, header);
        }
        catch (Exception ex) when (ex is InvalidDataException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return Refuse($"Failed to read asset bundle from memory '{key}': {ex.Message}");
        }
    }

    /// <summary>
    /// Touches no shared state and reports expected failures through error without logging, so it
    /// can run on a worker thread. The path in the result is the absolute one, while messages quote
    /// the path as given.
    /// </summary>
    internal static (string? path, byte[]? data, JsonObject? header, string? error) ReadFile(string path)
    {
        if (string.IsNullOrEmpty(path)) return (null, null, null, "Unable to open archive file: (no path)");
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) { return (null, null, null, $"Unable to open archive file: {path} ({ex.Message})"); }
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists) return (full, null, null, "Unable to open archive file: " + path);
            // The length is checked before reading, so an oversized file is refused without being
            // pulled into memory.
            if (info.Length > BundleFormat.MaxBundleBytes) return (full, null, null, $"Failed to read asset bundle '{path}': the file is larger than {BundleFormat.MaxBundleBytes} bytes");
            var data = File.ReadAllBytes(full);
            return (full, data, ParseHeader(data), null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return (full, null, null, $"Failed to read asset bundle '{path}': {ex.Message}");
        }
    }

    private static JsonObject ParseHeader(byte[] data)
    {
        // The stream wraps the array without copying it. The archive is closed again once the
        // header is read; ReadEntry opens its own later.
        using var zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        return BundleFormat.ReadHeader(zip);
    }

    internal static AssetBundle? Register(string path, byte[] data, JsonObject header)
    {
        AssetBundle bundle;
        try { bundle = new AssetBundle(path, data, header); }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException or FormatException or System.Text.Json.JsonException)
        {
            return Refuse($"Failed to read asset bundle '{path}': {ex.Message}");
        }
        // Added only after the constructor succeeded, under the same lock that Unload and
        // GetAllLoadedAssetBundles take.
        lock (bundle._books.Loaded) bundle._books.Loaded.Add(bundle);
        return bundle;
    }

    /// <summary>
    /// Logs the reason and returns null, so a failing load can return this call's result directly.
    /// </summary>
    internal static AssetBundle? Refuse(string error)
    {
        EngineConsole.LogError(error);
        return null;
    }

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        // A copy is handed out, so the caller can unload bundles, which removes them from the set,
        // while going through the list.
        lock (Loaded) return Loaded.ToArray();
    }

    /// <summary>Unloads every loaded bundle (tests and shutdown).</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in GetAllLoadedAssetBundles()) b.Unload(unloadAllObjects);
    }

    // ---- assets -------------------------------------------------------------------------------------------

    public bool Contains(string assetName) => !_unloaded && _byName.ContainsKey(assetName);

    public string[] GetAllAssetNames() => _entries.Select(e => e.Name).ToArray();

    public string[] GetAllScenePaths() => _scenes.ToArray();

    /// <summary>The asset of that name and type (any type for <c>typeof(object)</c>); none when there is none.</summary>
    public object? LoadAsset(string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // An unloaded bundle logs an error, while an unknown name or an unfitting type gives null
        // without a log line.
        if (!CheckUsable(assetName)) return null;
        if (!_byName.TryGetValue(assetName, out var e)) return null;
        return Materialize(e, type);
    }

    public object? LoadAsset(string assetName) => LoadAsset(assetName, typeof(object));

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    public AssetBundleRequest LoadAssetAsync(string assetName, Type type)
    {
        // The load runs when the request executes, not at this call. If the bundle is unloaded in
        // between, the request ends with the logged error and an empty array.
        var req = new AssetBundleRequest(() =>
        {
            var a = LoadAsset(assetName, type);
            return a == null ? Array.Empty<object>() : new[] { a };
        });
        req.Schedule();
        return req;
    }

    public AssetBundleRequest LoadAssetAsync<T>(string assetName) where T : class => LoadAssetAsync(assetName, typeof(T));

    /// <summary>Every asset of the type, in header order.</summary>
    public object[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!CheckUsable(null)) return Array.Empty<object>();
        var list = new List<object>();
        foreach (var e in _entries)
        {
            // Asking for object matches a texture entry as its picture; sprites are made only when
            // the type is exactly Sprite.
            if (!KindMatches(e.Kind, type)) continue;
            var a = Materialize(e, type);
            if (a != null) list.Add(a);
        }
        return list.ToArray();
    }

    public object[] LoadAllAssets() => LoadAllAssets(typeof(object));

    public T[] LoadAllAssets<T>() where T : class => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    public AssetBundleRequest LoadAllAssetsAsync(Type type)
    {
        var req = new AssetBundleRequest(() => LoadAllAssets(type));
        req.Schedule();
        return req;
    }

    /// <summary>The asset and its sub-assets of the type: a texture's sub-asset is the sprite of the whole image.</summary>
    public object[] LoadAssetWithSubAssets(string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!CheckUsable(assetName) || !_byName.TryGetValue(assetName, out var e)) return Array.Empty<object>();
        var list = new List<object>();
        // The main asset is loaded under its own type and filtered afterwards. For a texture,
        // asking for object gives the picture and then the sprite, and asking for Sprite gives the
        // sprite alone.
        var main = Materialize(e, BundleFormat.ClrType(e.Kind));
        if (main != null && type.IsInstanceOfType(main)) list.Add(main);
        if (e.Kind == BundleAssetKind.Texture && type.IsAssignableFrom(typeof(Sprite)) && Materialize(e, typeof(Sprite)) is { } sprite)
            list.Add(sprite);
        return list.ToArray();
    }

    /// <summary>
    /// Frees the bundle. With <paramref name="unloadAllLoadedObjects"/> the object templates loaded from it are
    /// destroyed as well; textures, clips and texts are plain memory and live on while something holds them.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        // A second call does nothing, so the picture bytes are given back once only.
        if (_unloaded) return;
        // Set before anything is freed, so CheckUsable refuses requests from here on.
        _unloaded = true;
        lock (_books.Loaded) _books.Loaded.Remove(this);
        if (unloadAllLoadedObjects)
        {
            // Templates already collected or already destroyed are passed over.
            foreach (var w in _templates)
                if (w.TryGetTarget(out var go) && !go.destroyed) GameObject.DestroyImmediate(go);
        }
        _templates.Clear();
        foreach (var e in _entries)
        {
            e.Cached = null;
            e.CachedSprite = null;
            // Gives back exactly what Decode charged for this entry; entries never decoded as
            // pictures hold 0 and are skipped.
            if (e.TextureBytes > 0) Interlocked.Add(ref _books.TextureBytes, -e.TextureBytes);
            e.TextureBytes = 0;
        }
    }

    public override string ToString() => name;

    private bool CheckUsable(string? assetName)
    {
        if (!_unloaded) return true;
        EngineConsole.LogError($"AssetBundle '{name}' has been unloaded; cannot load '{assetName ?? "(all)"}'.");
        return false;
    }

    /// <summary>
    /// A type matches when the kind's own class can be assigned to it, so object fits each kind.
    /// Sprite is the special case: it is no base of the texture class but can be made from a
    /// texture.
    /// </summary>
    private static bool KindMatches(BundleAssetKind kind, Type type) =>
        type.IsAssignableFrom(BundleFormat.ClrType(kind)) || (kind == BundleAssetKind.Texture && type == typeof(Sprite));

    /// <summary>
    /// Returns the living cached object or decodes a new one, so callers share one instance while
    /// somebody holds it. A failed decode is not cached: the next request tries again and logs
    /// again.
    /// </summary>
    private object? Materialize(Entry e, Type type)
    {
        if (!KindMatches(e.Kind, type)) return null;
        if (e.Kind == BundleAssetKind.Texture && type == typeof(Sprite))
        {
            if (e.CachedSprite != null && e.CachedSprite.TryGetTarget(out var cachedSprite)) return cachedSprite;
            // The sprite is built on the entry's shared picture, fetched through the same method,
            // so asking for both does not decode the image twice.
            if (Materialize(e, typeof(Texture2D)) is not Texture2D tex) return null;
            var sprite = Sprite.Create(tex, 100f, default, e.Name);
            e.CachedSprite = new WeakReference<Sprite>(sprite);
            return sprite;
        }
        if (e.Cached != null && e.Cached.TryGetTarget(out var cached)) return cached;
        var asset = Decode(e);
        if (asset == null) return null;
        e.Cached = new WeakReference<object>(asset);
        // A template that was collected and decoded anew adds a second reference; Unload passes
        // over the dead one.
        if (asset is GameObject go) _templates.Add(new WeakReference<GameObject>(go));
        return asset;
    }

    private byte[]? ReadEntry(Entry e)
    {
        try
        {
            // Each read opens its own archive over the shared array, so reads do not disturb one
            // another's stream position.
            using var zip = new ZipArchive(new MemoryStream(_data, writable: false), ZipArchiveMode.Read);
            var ze = zip.GetEntry(e.ArchiveEntry);
            if (ze == null)
            {
                EngineConsole.LogError($"AssetBundle '{name}': asset '{e.Name}' names the missing entry '{e.ArchiveEntry}'.");
                return null;
            }
            long ceiling = BundleFormat.MaxEntryBytes(e.Kind);
            // Header and archive must agree when both give a size: 1000 in the header against 1200
            // in the archive is refused before anything is inflated.
            if (e.DeclaredSize is long declared && ze.Length != declared)
                throw new InvalidDataException($"the archive declares {ze.Length} bytes, the bundle's header {declared}");
            if (ze.Length > ceiling)
                throw new InvalidDataException($"the entry declares {ze.Length} bytes; a {BundleFormat.KindName(e.Kind)} may hold at most {ceiling}");
            // Inflate no further than declared: a forged entry that inflates beyond its headers is refused after
            // at most one byte more, never read whole.
            int limit = (int)ze.Length;
            var data = new byte[limit];
            using var s = ze.Open();
            int read = 0;
            // A stream may return fewer bytes than asked for, so reading goes on until the buffer
            // is full. An entry of length 0 skips the loop and gives an empty array.
            while (read < limit)
            {
                int n = s.Read(data, read, limit - read);
                if (n == 0) throw new InvalidDataException($"the entry inflates to {read} bytes, not the {limit} it declares");
                read += n;
            }
            // The buffer is full here, so one more byte means the data is longer than declared;
            // ReadByte gives -1 at a proper end.
            if (s.ReadByte() >= 0) throw new InvalidDataException($"the entry inflates beyond the {limit} bytes it declares");
            return data;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            EngineConsole.LogError($"AssetBundle '{name}': asset '{e.Name}' cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Turns the entry's bytes into the object of its kind. Bad content is logged and gives null,
    /// so one broken asset leaves the others loadable; exception types not listed in the catch
    /// reach the caller.
    /// </summary>
    private object? Decode(Entry e)
    {
        var bytes = ReadEntry(e);
        if (bytes == null) return null;
        try
        {
            switch (e.Kind)
            {
                case BundleAssetKind.Texture:
                    // Decoded when first drawn or read: bundles hand out pictures long before a screen shows them.
                    var texture = Texture2D.DecodeWhenRead(bytes, e.Name);
                    // The lock and the test for 0 charge an entry once, even when two threads
                    // decode it or it is decoded again after its picture was collected.
                    lock (e)
                    if (e.TextureBytes == 0)
                    {
                        // Widened to long before multiplying, so large dimensions cannot overflow
                        // an int. A 1024x512 picture needs 2,097,152 bytes.
                        long need = (long)texture.width * texture.height * 4;
                        // Adds first and checks the sum after, so two bundles decoding at once
                        // cannot both claim the last free space. With 250 MB in use, a 2048x2048
                        // picture (16 MB) gives 266 MB, which passes 256, so the charge is taken
                        // back and the picture refused.
                        long after = Interlocked.Add(ref _books.TextureBytes, need);
                        if (after > MaxTextureBytes)
                        {
                            Interlocked.Add(ref _books.TextureBytes, -need);
                            throw new InvalidDataException($"its {texture.width}x{texture.height} pixels would bring the loaded bundles' pictures to {after / (1024 * 1024)} MB, more than the {MaxTextureBytes / (1024 * 1024)} MB they may take");
                        }
                        // Recorded only once the charge stands, so Unload never gives back bytes
                        // that were refused.
                        e.TextureBytes = need;
                    }
                    return texture;
                case BundleAssetKind.Text:
                    return new TextAsset(e.Name, bytes);
                case BundleAssetKind.Audio:
                    return MpegDecoder.Decode(bytes, e.Name);
                case BundleAssetKind.Template:
                    return ObjectTemplate.FromJson(Encoding.UTF8.GetString(bytes), e.Name);
                case BundleAssetKind.Shader:
                    return new Shader(e.Name, Encoding.UTF8.GetString(bytes));
                case BundleAssetKind.Material:
                    return Material.FromJson(Encoding.UTF8.GetString(bytes), e.Name, FindShaderHere);
                case BundleAssetKind.Manifest:
                    return AssetBundleManifest.Parse(Encoding.UTF8.GetString(bytes));
                default:
                    return null;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException or System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            EngineConsole.LogError($"AssetBundle '{name}': asset '{e.Name}' ({BundleFormat.KindName(e.Kind)}) cannot be decoded: {ex.Message}");
            return null;
        }
    }

    private Shader? FindShaderHere(string shaderName)
    {
        // A shader in this bundle wins over one of the same name known elsewhere. Decode passes
        // this method to Material.FromJson, so decoding a material can decode a shader entry on
        // the way.
        if (_byName.TryGetValue(shaderName, out var e) && e.Kind == BundleAssetKind.Shader) return Materialize(e, typeof(Shader)) as Shader;
        return Shader.Find(shaderName);
    }
}
