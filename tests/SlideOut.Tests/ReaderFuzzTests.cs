using System.Globalization;
using System.IO.Compression;
using System.Text;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Engine.Localization;
using SlideOut.Framework;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Res;
using SlideOut.Scene;
using SlideOut.Tests.Framework;
using Xunit.Abstractions;

namespace SlideOut.Tests;

/// <summary>
/// Mutates every kind of file the game reads (level packs and their texts, the configuration file, the version
/// database, the localization tables, the language files, bundle headers and whole bundles) and feeds each to the game's own reader.
/// Each input must be read, or refused with a message that names it; no exception may escape a reader, and no
/// file outside the test's data folder may change. The run is seeded: SLIDEOUT_FUZZ_SEED and SLIDEOUT_FUZZ_COUNT
/// (inputs per kind) set a longer run (scripts/fuzz.sh COUNT SEED); a failure names the seed, kind and input.
/// </summary>
public class ReaderFuzzTests
{
    private const int DefaultCount = 150;
    private const int DefaultSeed = 20261223;
    private const int MaxInputBytes = 256 * 1024;

    private static readonly string[] Tokens =
    [
        "-1", "0", "5", "6", "9", "2147483648", "99999999999999999999", "1e309", "-0", "1.5", "null", "true", "false",
        "\"\"", "[]", "{}", "[", "{", "\"", "\\", "\\u0000", "\u0000", ",", ":", "..", "../", "/", "..\\", "\n", "\r\n",
        "\"private_ad\"", "\"blockMain\"", "\"height\"", "\"x\"", "\"levels\"", "\"solutions\"", "\"idGameMode\"",
        "\"size\"", "\"entry\"", "\"type\"", "\"texture\"", "\"format\"", "é", "\uFFFF", "\uD800",
    ];

    private readonly ITestOutputHelper _out;

    public ReaderFuzzTests(ITestOutputHelper output) => _out = output;

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private static string RepoFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "modes"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine([dir!.FullName, .. parts]);
    }

    // ---- mutation ---------------------------------------------------------------------------------------

    private static byte[] Mutate(Random rnd, byte[] seed)
    {
        var data = new List<byte>(seed);
        int edits = 1 + rnd.Next(rnd.Next(2) == 0 ? 3 : 12);
        for (int k = 0; k < edits; k++)
        {
            int at = data.Count == 0 ? 0 : rnd.Next(data.Count);
            switch (rnd.Next(9))
            {
                case 0 when data.Count > 0: data[at] ^= (byte)(1 << rnd.Next(8)); break;
                case 1 when data.Count > 0: data[at] = (byte)rnd.Next(256); break;
                case 2 when data.Count > 0: data.RemoveRange(at, Math.Min(data.Count - at, 1 + rnd.Next(64))); break;
                case 3: data.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[rnd.Next(Tokens.Length)])); break;
                case 4 when data.Count > 0:
                    {
                        int len = Math.Min(data.Count - at, 1 + rnd.Next(256));
                        var chunk = data.GetRange(at, len);
                        int times = 1 + rnd.Next(rnd.Next(4) == 0 ? 400 : 4);
                        for (int t = 0; t < times && data.Count < MaxInputBytes; t++) data.InsertRange(at, chunk);
                        break;
                    }
                case 5: data.RemoveRange(at, data.Count - at); break;
                case 6:
                    {
                        var junk = new byte[1 + rnd.Next(32)];
                        rnd.NextBytes(junk);
                        data.InsertRange(at, junk);
                        break;
                    }
                case 7 when data.Count > 0:
                    {
                        // Replace a number with another: coordinates, sizes and counts are where readers break.
                        int start = data.FindIndex(at, b => b is >= (byte)'0' and <= (byte)'9');
                        if (start < 0) break;
                        int end = start;
                        while (end < data.Count && data[end] is >= (byte)'0' and <= (byte)'9') end++;
                        data.RemoveRange(start, end - start);
                        data.InsertRange(start, Encoding.ASCII.GetBytes(Tokens[rnd.Next(13)]));
                        break;
                    }
                default:
                    if (data.Count > 1)
                    {
                        int other = rnd.Next(data.Count);
                        (data[at], data[other]) = (data[other], data[at]);
                    }
                    break;
            }
            if (data.Count > MaxInputBytes) data.RemoveRange(MaxInputBytes, data.Count - MaxInputBytes);
        }
        return data.ToArray();
    }

    private static string MutateText(Random rnd, string seed) => Encoding.UTF8.GetString(Mutate(rnd, Encoding.UTF8.GetBytes(seed)));

    // ---- the run ----------------------------------------------------------------------------------------

    /// <summary>Every error line of the engine console and the framework's log, while an input is read.</summary>
    private sealed class Errors : IDisposable
    {
        private readonly List<string> _lines = new();
        private readonly EngineConsole.LogCallback _console;

        public Errors()
        {
            // The readers report on the thread that calls them; lines of other threads (the log's echo, the
            // answers of an earlier test's ad network) are none of theirs.
            int reader = Environment.CurrentManagedThreadId;
            _console = (text, _, type) =>
            {
                if (type is LogType.Error or LogType.Exception && Environment.CurrentManagedThreadId == reader) lock (_lines) _lines.Add(text);
            };
            EngineConsole.logMessageReceived += _console;
            LoggerHelper.OnLog = (line, level) =>
            {
                if (level is LogLevel.ERROR or LogLevel.EXCEPT or LogLevel.CRITICAL && Environment.CurrentManagedThreadId == reader) lock (_lines) _lines.Add(line);
            };
        }

        public List<string> Take()
        {
            // The log's echo to the console comes from the writer's thread: wait for it, so that every line is
            // counted with the input that caused it.
            LoggerHelper.Writer?.Flush();
            lock (_lines)
            {
                var copy = _lines.ToList();
                _lines.Clear();
                return copy;
            }
        }

        public void Dispose()
        {
            EngineConsole.logMessageReceived -= _console;
            LoggerHelper.OnLog = null;
        }
    }

    private static Dictionary<string, (long, DateTime)> Snapshot(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
                .ToDictionary(p => p, p => (File.Exists(p) ? new FileInfo(p).Length : -1, File.GetLastWriteTimeUtc(p)))
            : new();

    [Fact]
    public void Every_reader_reads_or_refuses_mutated_files_by_name_and_touches_nothing_outside_its_folder()
    {
        int count = Setting("SLIDEOUT_FUZZ_COUNT", DefaultCount);
        int seed = Setting("SLIDEOUT_FUZZ_SEED", DefaultSeed);
        using var root = new FrameworkTestRoot();
        // A folder beside the data folder, and the folder the tests run in: neither may change.
        var outside = Path.Combine(Path.GetDirectoryName(root.Root)!, "outside-" + Path.GetFileName(root.Root));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "untouched");
        var outsideBefore = Snapshot(outside);
        var workBefore = Directory.EnumerateFileSystemEntries(Environment.CurrentDirectory).ToHashSet();
        var savedLanguage = LocalizationTables.LanguageOverride;
        var savedSystem = Platform.systemLanguage;
        string kind = "", input = "";
        int index = -1;
        using var errors = new Errors();
        try
        {
            var rnd = new Random(seed);
            var kinds = new (string name, Action<Random, int> run)[]
            {
                ("level pack", (r, i) => PackFile(r, i, root, errors, ref input)),
                ("level text", (r, i) => LevelTexts(r, i, errors, ref input)),
                ("configuration file", (r, i) => ConfigFile(r, i, root, errors, ref input)),
                ("version database", (r, i) => VersionDatabase(r, i, root, errors, ref input)),
                ("localization table", (r, i) => LocalizationTable(r, i, root, errors, ref input)),
                ("language file", (r, i) => LanguageFile(r, i, root, errors, ref input)),
                ("bundle header", (r, i) => Bundle(r, i, errors, headerOnly: true, ref input)),
                ("bundle file", (r, i) => Bundle(r, i, errors, headerOnly: false, ref input)),
            };
            foreach (var (name, run) in kinds)
            {
                kind = name;
                for (index = 0; index < count; index++) run(rnd, index);
            }
        }
        catch (Exception e)
        {
            var shown = input.Length > 400 ? input[..400] + "…" : input;
            _out.WriteLine($"fuzz seed {seed} (count {count}): {kind} #{index} failed: {e}\ninput: {shown}");
            throw new Xunit.Sdk.XunitException($"fuzz seed {seed}, {kind} #{index}: {e.Message}\ninput: {shown}");
        }
        finally
        {
            LocalizationTables.LanguageOverride = savedLanguage;
            Platform.systemLanguage = savedSystem;
            SlideOut.Services.Language.Forget();
            Platform.contentPath = root.Content;
            LocalizationTables.Reload();
            AppConfig.ResetToDefaults();
            VerMgr.Dispose();
            AssetBundle.UnloadAllAssetBundles(true);
        }
        Assert.Equal(outsideBefore, Snapshot(outside));
        Assert.Equal(workBefore, Directory.EnumerateFileSystemEntries(Environment.CurrentDirectory).ToHashSet());
        Directory.Delete(outside, true);
    }

    private static void AssertNamed(List<string> lines, string what, params string[] names)
    {
        foreach (var line in lines)
            Assert.True(names.Any(n => line.Contains(n, StringComparison.Ordinal)), $"{what}: the error line does not name the input ({string.Join(" or ", names)}): {line}");
    }

    // Level packs: the file structure through the game's pack loading, then every level through the game's reader.
    private static readonly Lazy<PackFile> SeedPack = new(() =>
    {
        var shipped = Puzzles.PackFile.Read(RepoFile("content", "modes", "1-EASY.json"));
        return new PackFile { NameGameMode = "EASY", IdGameMode = 1, StarRequest = 0, Levels = shipped.Levels.Take(4).ToList(), Solutions = shipped.Solutions.Take(4).ToList() };
    });

    private static void PackFile(Random rnd, int i, FrameworkTestRoot root, Errors errors, ref string input)
    {
        var content = Path.Combine(root.Root, "packs");
        var modes = Path.Combine(content, GameModesData.ModesFolder);
        if (Directory.Exists(modes)) Directory.Delete(modes, true);
        Directory.CreateDirectory(modes);
        var seedPath = Path.Combine(modes, "1-EASY.json");
        SeedPack.Value.Write(seedPath);
        var text = MutateText(rnd, File.ReadAllText(seedPath));
        input = text;
        File.WriteAllText(seedPath, text);
        errors.Take();
        var loaded = GameModesData.Load(content);
        var lines = errors.Take();
        if (loaded.Count == 0) Assert.NotEmpty(lines);
        AssertNamed(lines, "pack", seedPath);
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        foreach (var mode in loaded)
            for (int k = 0; k < mode.datas.Count; k++)
                ReadLevel(mode.idGameMode, k + 1, mode.datas[k], k < mode.hintsData.Count ? mode.hintsData[k] : "");
    }

    private static void LevelTexts(Random rnd, int i, Errors errors, ref string input)
    {
        var pack = SeedPack.Value;
        int k = rnd.Next(pack.Levels.Count);
        bool level = rnd.Next(3) != 0;
        var data = level ? MutateText(rnd, pack.Levels[k]) : pack.Levels[k];
        var hints = level ? pack.Solutions[k] : MutateText(rnd, pack.Solutions[k]);
        input = level ? data : hints;
        ReadLevel(3, i + 1, data, hints);
    }

    /// <summary>The game's reader takes the texts or refuses them naming the level; the forge agrees on the board.</summary>
    private static void ReadLevel(int mode, int stage, string data, string hints)
    {
        var level = new Level { gameMode = mode, levelStage = stage, data = data, hintData = hints };
        try
        {
            level.Load();
        }
        catch (LevelFormatException e)
        {
            Assert.StartsWith($"mode {mode} level {stage}: ", e.Message);
            Assert.DoesNotContain('\n', e.Message);
            return;
        }
        var blocks = level.levelData.blockInfors;
        Assert.InRange(blocks.Count, 2, LevelTextCodec.MaxLevelRecords);
        for (int b = 0; b < blocks.Count - 1; b++)
        {
            Assert.InRange(blocks[b].x, 0, 5);
            Assert.InRange(blocks[b].y, 0, 5);
        }
        LevelTextCodec.ReadLevel(data).ToBoard("level");
    }

    private static readonly Lazy<string> SeedConfig = new(() => File.ReadAllText(RepoFile("content", "AppConfig.txt")) + "testPTID 12\ntestDownRate 3\nappkey abc\n");

    private static void ConfigFile(Random rnd, int i, FrameworkTestRoot root, Errors errors, ref string input)
    {
        var path = Path.Combine(root.Persistent, "config", "AppConfig.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var text = MutateText(rnd, SeedConfig.Value);
        input = text;
        File.WriteAllText(path, text);
        try
        {
            InitConfig.ApplyConfigText(FileManager.ReadFileText(path, false));
        }
        catch (FormatException e)
        {
            // The one refusal the configuration has: an integer key without an integer stops the reading there.
            Assert.StartsWith("AppConfig.txt line ", e.Message);
        }
        finally
        {
            AppConfig.ResetToDefaults();
            LoggerHelper.ShowLogLocal = false;
            AssetLoader2.debugRes = false;
        }
    }

    private static readonly Lazy<byte[]> SeedVersions = new(() =>
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            for (int k = 0; k < 4; k++)
            {
                var key = CommonUtil.Md5Sum("bundle" + k);
                new VerData { id = key, ck = CommonUtil.Md5Sum("check" + k), len = 1000 + k, pos = (VerData.ResPos)(1 + k), tp = VerData.ResType.UI, sub = k }.write(w);
            }
        }
        return ms.ToArray();
    });

    private static void VersionDatabase(Random rnd, int i, FrameworkTestRoot root, Errors errors, ref string input)
    {
        var path = FileUtilNew.GetPersisitPath() + VerMgr.VER_FILE;
        var bytes = Mutate(rnd, SeedVersions.Value);
        input = Convert.ToHexString(bytes);
        File.WriteAllBytes(path, bytes);
        VerMgr.Dispose();
        errors.Take();
        var db = VerMgr.Instance;
        int taken = db.Load(path);
        var lines = errors.Take();
        AssertNamed(lines, "version database", path);
        Assert.Equal(taken, db.GetVerDataCount());
        foreach (var record in db.GetVerDataList().Values) _ = db.GetRealPath(record.id);
        VerMgr.Dispose();
    }

    private static readonly Lazy<string> SeedTable = new(() => File.ReadAllText(RepoFile("content", "localization", "en.json")));

    private static void LocalizationTable(Random rnd, int i, FrameworkTestRoot root, Errors errors, ref string input)
    {
        var content = Path.Combine(root.Root, "tables");
        var folder = Path.Combine(content, "localization");
        Directory.CreateDirectory(folder);
        var language = rnd.Next(2) == 0 ? LocalizationTables.English : LocalizationTables.Chinese;
        var other = language == LocalizationTables.English ? LocalizationTables.Chinese : LocalizationTables.English;
        var text = MutateText(rnd, SeedTable.Value);
        input = text;
        File.WriteAllText(Path.Combine(folder, language + ".json"), text);
        // The other table is good, missing or broken too.
        switch (rnd.Next(3))
        {
            case 0: File.WriteAllText(Path.Combine(folder, other + ".json"), SeedTable.Value); break;
            case 1: File.Delete(Path.Combine(folder, other + ".json")); break;
            default: File.WriteAllText(Path.Combine(folder, other + ".json"), MutateText(rnd, SeedTable.Value)); break;
        }
        Platform.contentPath = content;
        LocalizationTables.LanguageOverride = language;
        LocalizationTables.Reload();
        errors.Take();
        foreach (var tag in new[] { "ok", "level_complete", "move:{0}" }) Assert.NotNull(LocalizationTables.Get(tag));
        _ = LocalizationTables.AllTexts().Count;
        try
        {
            _ = LocalizationTables.Format("move:{0}", 7);
        }
        catch (FormatException e)
        {
            Assert.Contains("move:{0}", e.Message);
            Assert.Contains(".json", e.Message);
        }
        AssertNamed(errors.Take(), "localization table", Path.Combine(folder, "en.json"), Path.Combine(folder, "zh.json"));
    }

    private static readonly Lazy<string> SeedLanguage = new(() => File.ReadAllText(RepoFile("content", "language", "English.txt")));

    // The program's own text table, read through the host as the game reads it.
    private static void LanguageFile(Random rnd, int i, FrameworkTestRoot root, Errors errors, ref string input)
    {
        var content = Path.Combine(root.Root, "language-content");
        var folder = Path.Combine(content, "language");
        Directory.CreateDirectory(folder);
        var chinese = rnd.Next(2) == 0;
        var name = chinese ? SlideOut.Services.Language.SimpleChinese : SlideOut.Services.Language.English;
        var text = MutateText(rnd, SeedLanguage.Value);
        input = text;
        File.WriteAllText(Path.Combine(folder, name + ".txt"), text);
        Platform.contentPath = content;
        Platform.systemLanguage = chinese ? SystemLanguage.ChineseSimplified : SystemLanguage.English;
        // A language chosen over the system's would pick the file; the system's picks it here.
        LocalizationTables.LanguageOverride = null;
        SlideOut.Services.Language.Forget();
        errors.Take();
        var table = SlideOut.Services.Language.getInstance();
        Assert.Equal(name, table.language);
        foreach (var key in table.languageDic.Keys.Take(5).Append(SlideOut.Services.Language.isloadingAdvertisement)) Assert.NotNull(table.GetValue(key));
        AssertNamed(errors.Take(), "language file", name + ".txt");
        SlideOut.Services.Language.Forget();
    }

    private static readonly Lazy<byte[]> SeedBundle = new(() =>
    {
        var w = new AssetBundleWriter("seed");
        var tex = new Texture2D(4, 3);
        w.Add("picture", BundleAssetKind.Texture, tex.EncodeToPNG(), ".png");
        w.AddText("words", "some text");
        w.AddText("tree", "{\"name\":\"Root\",\"active\":true,\"components\":[],\"children\":[]}", BundleAssetKind.Template);
        return w.ToBytes();
    });

    private static byte[] WithHeader(byte[] bundle, Func<byte[], byte[]> change)
    {
        using var source = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read);
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in source.Entries)
            {
                using var from = entry.Open();
                using var buffer = new MemoryStream();
                from.CopyTo(buffer);
                var data = entry.FullName == BundleFormat.HeaderEntry ? change(buffer.ToArray()) : buffer.ToArray();
                using var to = zip.CreateEntry(entry.FullName).Open();
                to.Write(data);
            }
        }
        return ms.ToArray();
    }

    private static void Bundle(Random rnd, int i, Errors errors, bool headerOnly, ref string input)
    {
        string header = "";
        var bytes = headerOnly
            ? WithHeader(SeedBundle.Value, h => { var m = Mutate(rnd, h); header = Encoding.UTF8.GetString(m); return m; })
            : Mutate(rnd, SeedBundle.Value);
        input = headerOnly ? header : Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 200)));
        var key = "fuzz-" + i.ToString(CultureInfo.InvariantCulture);
        errors.Take();
        var bundle = AssetBundle.LoadFromMemory(bytes, key);
        if (bundle == null)
        {
            var refused = errors.Take();
            Assert.NotEmpty(refused);
            AssertNamed(refused, "bundle", key);
            return;
        }
        try
        {
            foreach (var name in bundle.GetAllAssetNames())
            {
                _ = bundle.LoadAsset(name);
                _ = bundle.LoadAssetWithSubAssets(name, typeof(object));
            }
            _ = bundle.LoadAllAssets();
            AssertNamed(errors.Take(), "bundle", key, "AssetBundle '" + bundle.name + "'");
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
