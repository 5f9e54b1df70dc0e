/*
 * Turns bundle sources into files on disk. Build first checks all names and dependencies, then
 * writes each bundle and collects its check value in a manifest, writes that manifest as a bundle
 * of its own, and last writes the version file if one is asked for. ReadSourceFolder produces such
 * sources from a folder tree and uses KindOf to classify the files; callers pass its list on to
 * Build. Nothing is kept between calls: the options object travels down to the writing helpers and
 * decides file names and record fields.
 */
using System.Security.Cryptography;
using SlideOut.Engine.Assets;
using SlideOut.Framework;
using SlideOut.Framework.Res;

namespace SlideOut.Bundler;

/// <summary>
/// Builds a family's bundles and its manifest bundle into a folder, by plain name ("&lt;out&gt;/&lt;name&gt;") or by key
/// ("&lt;out&gt;/&lt;first character&gt;/&lt;key&gt;&lt;sub&gt;"), and writes version records for every file written.
/// </summary>
public static class BundleBuilder
{
    public const string BundleFile = "bundle.txt";

    public static BundleBuildResult Build(IReadOnlyList<BundleSource> sources, BundleBuildOptions options)
    {
        // The family names the manifest bundle and is the prefix hashed into each file key, so it
        // is checked before anything uses it.
        if (options.Family is not ("ui" or "res")) throw new ArgumentException($"Family '{options.Family}' is not \"ui\" or \"res\".", nameof(options));
        if (string.IsNullOrEmpty(options.OutDir)) throw new ArgumentException("No output folder given.", nameof(options));
        // Seeding the set with the family name makes a bundle called like the manifest fail the
        // same Add check as a duplicate.
        var names = new HashSet<string>(StringComparer.Ordinal) { options.Family };
        foreach (var s in sources)
        {
            // The full name is checked, variant included: name "a" with variant "hd" counts as
            // "a.hd", so "a" and "a.hd" can stand side by side.
            if (!ResPath.IsSafeName(s.FullName)) throw new ArgumentException($"Bundle name '{s.FullName}' is not a relative name inside the family folder.");
            if (!names.Add(s.FullName)) throw new ArgumentException($"Bundle '{s.FullName}' is defined twice (or is named like the family's manifest bundle).");
        }
        // Needs its own pass, since a bundle may depend on one that comes later in the list.
        // Dependencies must give full names, variant included, and may not name the manifest
        // bundle.
        foreach (var s in sources)
            foreach (var d in s.Dependencies)
                if (!names.Contains(d) || d == options.Family) throw new ArgumentException($"Bundle '{s.FullName}' depends on '{d}', which the family does not define.");

        // The checks above come before the first write, so a rejected list leaves nothing on disk.
        Directory.CreateDirectory(options.OutDir);
        var result = new BundleBuildResult();
        var manifest = new AssetBundleManifest();
        foreach (var s in sources)
        {
            var w = new AssetBundleWriter(s.FullName);
            foreach (var a in s.Assets) w.Add(a.name, a.kind, a.data, a.extension);
            foreach (var sc in s.Scenes) w.AddScene(sc);
            var bytes = w.ToBytes();
            // Written before the manifest entry is added, because that entry needs the check value
            // computed from the finished bytes.
            var built = Write(s.FullName, bytes, options);
            result.Bundles.Add(built);
            manifest.Add(s.FullName, s.Dependencies, !string.IsNullOrEmpty(s.Variant), built.CheckValue);
        }
        // The manifest bundle comes last because it holds the check values of the others. Its own
        // check value appears only in the result and the version records.
        var mw = new AssetBundleWriter(options.Family);
        mw.AddText(AssetBundleManifest.AssetName, manifest.ToJson(), BundleAssetKind.Manifest);
        result.Manifest = Write(options.Family, mw.ToBytes(), options);

        if (options.VerFile != null)
        {
            // The manifest gets a record like the other bundles, placed after them.
            WriteVerFile(options.VerFile, result.Bundles.Append(result.Manifest), options);
            result.VerFile = options.VerFile;
        }
        return result;
    }

    private static BuiltBundle Write(string name, byte[] bytes, BundleBuildOptions options)
    {
        // The key is computed for plain names too, because the version records identify files by
        // key in both modes. With hashing on, a key starting "3f" and sub 2 give the path
        // "3/3f…2"; sub 0 adds no suffix.
        var key = CommonUtil.Md5Sum(options.Family + "/" + name);
        string relative = options.Hashed
            ? key[..1] + "/" + key + (options.Sub > 0 ? options.Sub.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")
            : name;
        var path = SlideOut.Engine.Storage.SafePath.Combine(options.OutDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Writing beside the target and then moving keeps a half-written bundle from appearing
        // under the final name if the write fails.
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
        return new BuiltBundle(name, path, key, Convert.ToHexStringLower(MD5.HashData(bytes)), bytes.Length);
    }

    private static void WriteVerFile(string path, IEnumerable<BuiltBundle> files, BundleBuildOptions options)
    {
        // Made absolute first, because a bare file name has an empty directory part.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var type = options.Type ?? (options.Family == "ui" ? VerData.ResType.UI : VerData.ResType.DATA);
        // Create mode drops earlier content, so the file holds the records of this build only.
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var bw = new BinaryWriter(fs);
        foreach (var f in files)
        {
            var r = new VerData { id = f.Key, ck = f.CheckValue, len = f.Length, pos = options.Pos, tp = type, sub = options.Sub };
            r.write(bw);
        }
    }

    // ---- reading a source folder --------------------------------------------------------------------------

    /// <summary>
    /// The bundles of a source folder: every folder holding a "bundle.txt" is one bundle, named by its path
    /// relative to the source folder (forward slashes) unless "bundle.txt" says otherwise. Lines of "bundle.txt":
    /// "name &lt;bundle name&gt;", "depends &lt;bundle name&gt;" (repeatable), "variant &lt;variant&gt;", "scene &lt;scene name&gt;";
    /// "#" starts a comment. Every other file of the folder (not of sub-bundles) is an asset named like the file
    /// without its extension; the extension gives its kind.
    /// </summary>
    public static List<BundleSource> ReadSourceFolder(string sourceDir)
    {
        if (!Directory.Exists(sourceDir)) throw new DirectoryNotFoundException($"Source folder '{sourceDir}' does not exist.");
        // The absolute path gives a real folder name even when the source folder is passed as ".".
        var root = Path.GetFullPath(sourceDir);
        var list = new List<BundleSource>();
        // Sorted ordinally so that bundle order, and with it manifest and record order, does not
        // depend on how the file system lists files.
        foreach (var spec in Directory.EnumerateFiles(root, BundleFile, SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
        {
            var dir = Path.GetDirectoryName(spec)!;
            var rel = Path.GetRelativePath(root, dir).Replace('\\', '/');
            // A relative path of "." means the source folder itself is a bundle; it takes that
            // folder's own name.
            var src = new BundleSource(rel == "." ? Path.GetFileName(root) : rel);
            int lineNo = 0;
            foreach (var raw in File.ReadAllLines(spec))
            {
                lineNo++;
                var line = raw.Trim();
                if (line.Length == 0 || line.StartsWith('#')) continue;
                // The line is already trimmed, so a space found here always has a value after it;
                // a key alone has none and is rejected.
                var sp = line.IndexOf(' ');
                if (sp < 0) throw new FormatException($"{spec}:{lineNo}: '{line}' needs a value.");
                var key = line[..sp];
                var value = line[(sp + 1)..].Trim();
                // Keys are case-sensitive. A repeated name or variant replaces the earlier one,
                // while depends and scene add up.
                switch (key)
                {
                    case "name": src.Name = value; break;
                    case "depends": src.Dependencies.Add(value); break;
                    case "variant": src.Variant = value; break;
                    case "scene": src.Scenes.Add(value); break;
                    default: throw new FormatException($"{spec}:{lineNo}: unknown key '{key}' (name, depends, variant, scene).");
                }
            }
            // Lists this folder only, not its subfolders; sorting keeps the asset order stable
            // between builds.
            foreach (var file in Directory.EnumerateFiles(dir).OrderBy(p => p, StringComparer.Ordinal))
            {
                var fileName = Path.GetFileName(file);
                if (fileName == BundleFile || fileName.StartsWith('.')) continue;
                var ext = Path.GetExtension(fileName).ToLowerInvariant();
                // An unknown extension stops the whole read instead of silently leaving the file
                // out of the bundle.
                var kind = KindOf(ext) ?? throw new FormatException($"'{file}': the extension '{ext}' names no asset kind.");
                src.Add(Path.GetFileNameWithoutExtension(fileName), kind, File.ReadAllBytes(file), ext);
            }
            list.Add(src);
        }
        return list;
    }

    /// <summary>
    /// Expects a lower-case extension with its dot, as ReadSourceFolder passes it; null means no
    /// kind is known.
    /// </summary>
    public static BundleAssetKind? KindOf(string extension) => extension switch
    {
        ".png" or ".jpg" or ".jpeg" => BundleAssetKind.Texture,
        ".txt" or ".json" or ".csv" or ".bytes" or ".xml" => BundleAssetKind.Text,
        ".mp3" => BundleAssetKind.Audio,
        ".prefab" => BundleAssetKind.Template,
        ".glsl" or ".shader" => BundleAssetKind.Shader,
        ".mat" => BundleAssetKind.Material,
        _ => null,
    };
}
