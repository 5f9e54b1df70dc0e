/*
 * Damages valid game files at random and checks how their readers take them. One test method seeds
 * a single Random and hands it to a runner per kind of file. A runner typically builds a good
 * seed, mutates it, stores a printable form in the shared input variable, empties the Errors
 * collector, calls the reader and checks the lines collected since. Because the kinds share one
 * random sequence in a fixed order, an input can be repeated only with the same seed and the same
 * count. The readers depend on static state such as Platform.contentPath and the open store, which
 * the test puts back at the end.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Engine.Localization;
using SlideOut.Framework;
using SlideOut.Framework.Startup;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Framework.Res;
using SlideOut.Scene;
using SlideOut.Framework.Tests;
using Xunit.Abstractions;

namespace SlideOut.Tests;

/// <summary>
/// Mutates every kind of file the game reads (level packs and their texts, the configuration file, the version
/// database, the localization tables, the language files, bundle headers and whole bundles, picture headers, preferences-store
/// rows and the service settings) and feeds each to the game's own reader.
/// Each input must be read, or refused with a message that names it; no exception may escape a reader, and no
/// file outside the test's data folder may change. The run is seeded: SLIDEOUT_FUZZ_SEED and SLIDEOUT_FUZZ_COUNT
/// (inputs per kind) set a longer run (scripts/fuzz.sh COUNT SEED); a failure names the seed, kind and input.
/// </summary>
public class ReaderFuzzTests
{
    private const int DefaultCount = 150;
    private const int DefaultSeed = 20261223;
    /// <summary>
    /// Upper bound of what Mutate returns, enforced after each edit; without it repeated copying of
    /// chunks could grow an input with every round.
    /// </summary>
    private const int MaxInputBytes = 256 * 1024;

    /// <summary>
    /// The order matters: the first thirteen entries, from "-1" to "false", are the ones Mutate
    /// puts in place of a number. Add new general tokens after them, or adjust the bound used
    /// there.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "-1", "0", "5", "6", "9", "2147483648", "99999999999999999999", "1e309", "-0", "1.5", "null", "true", "false",
        "\"\"", "[]", "{}", "[", "{", "\"", "\\", "\\u0000", "\u0000", ",", ":", "..", "../", "/", "..\\", "\n", "\r\n",
        "\"private_ad\"", "\"blockMain\"", "\"height\"", "\"x\"", "\"levels\"", "\"solutions\"", "\"idGameMode\"",
        "\"size\"", "\"entry\"", "\"type\"", "\"texture\"", "\"format\"", "é", "\uFFFF", "\uD800",
        // Escapes of lone surrogates, and values of the wrong JSON type where a reader expects another.
        "\\ud800", "\\udc00", "\"\\ud800\"", "\\ud83d\\u0041", "[1]", "[null]", "[[]]", "{\"a\":1}", "\"assets\":[1]", "\"assets\":\"x\"",
        "\"name\":5", "\"levels\":{}", "4294967296", "-9223372036854775809",
    ];

    // Byte sequences that are no UTF-8: a lone continuation, an overlong form, an encoded surrogate, a stray 0xFF.
    private static readonly byte[][] BadUtf8 =
    [
        [0xFF], [0xFE], [0x80], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82],
    ];

    private readonly ITestOutputHelper _out;

    public ReaderFuzzTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// An unset variable, or one that holds no integer within int's range, gives the fallback. The
    /// invariant culture keeps a setting's meaning the same on every machine.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds content/modes, so the tests find
    /// the shipped files from any build output depth. If the root of the drive is passed without a
    /// match, the assertion fails.
    /// </summary>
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
        // Works on a copy, so the seed arrays cached in the Lazy fields stay good for the next
        // input.
        var data = new List<byte>(seed);
        // Half of the inputs get 1 to 3 edits and stay close to valid, which lets them get deep
        // into a reader; the others get 1 to 12.
        int edits = 1 + rnd.Next(rnd.Next(2) == 0 ? 3 : 12);
        for (int k = 0; k < edits; k++)
        {
            int at = data.Count == 0 ? 0 : rnd.Next(data.Count);
            // Cases guarded by a count fall through to the default when the data is empty, where
            // nothing happens. Number 9 has no case of its own and always takes the default swap.
            switch (rnd.Next(10))
            {
                case 8:
                    data.InsertRange(at, BadUtf8[rnd.Next(BadUtf8.Length)]);
                    break;
                // Flips one bit, a small change that often leaves a plausible byte: bit 5 turns
                // '{' (0x7B) into '[' (0x5B).
                case 0 when data.Count > 0: data[at] ^= (byte)(1 << rnd.Next(8)); break;
                case 1 when data.Count > 0: data[at] = (byte)rnd.Next(256); break;
                case 2 when data.Count > 0: data.RemoveRange(at, Math.Min(data.Count - at, 1 + rnd.Next(64))); break;
                case 3: data.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[rnd.Next(Tokens.Length)])); break;
                case 4 when data.Count > 0:
                    {
                        int len = Math.Min(data.Count - at, 1 + rnd.Next(256));
                        var chunk = data.GetRange(at, len);
                        // Usually 1 to 4 copies, but up to 400 in a quarter of the cases, to build
                        // long repetition or deep nesting. The loop stops at the size limit; the
                        // last chunk may overshoot it and is trimmed after the switch.
                        int times = 1 + rnd.Next(rnd.Next(4) == 0 ? 400 : 4);
                        for (int t = 0; t < times && data.Count < MaxInputBytes; t++) data.InsertRange(at, chunk);
                        break;
                    }
                // Cuts the file off at a random place, as an interrupted write would. At position
                // 0 this leaves it empty, which the remaining edits must cope with.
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
                        // No digit from this position to the end: the edit is spent without a
                        // change.
                        if (start < 0) break;
                        int end = start;
                        while (end < data.Count && data[end] is >= (byte)'0' and <= (byte)'9') end++;
                        data.RemoveRange(start, end - start);
                        // Only the digits found from the random position on are replaced, so a
                        // number can be cut in half: "1024" entered at the 2 with the token "9"
                        // becomes "109". A sign or decimal point beside the digits stays.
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

    /// <summary>
    /// Decoding replaces invalid byte sequences with U+FFFD, so the text kinds get that character
    /// instead. Raw broken bytes reach a reader only in the kinds that call Mutate directly: the
    /// version database, bundles and pictures.
    /// </summary>
    private static string MutateText(Random rnd, string seed) => Encoding.UTF8.GetString(Mutate(rnd, Encoding.UTF8.GetBytes(seed)));

    // ---- the run ----------------------------------------------------------------------------------------

    /// <summary>Every error line of the engine console and the framework's log, while an input is read.</summary>
    private sealed class Errors : IDisposable
    {
        /// <summary>
        /// Guarded by its own lock, as Take may run while a handler is adding a line.
        /// </summary>
        private readonly List<string> _lines = new();
        /// <summary>
        /// Held in a field so that Dispose unsubscribes the very delegate the constructor
        /// subscribed.
        /// </summary>
        private readonly EngineConsole.LogCallback _console;

        public Errors()
        {
            // The readers report on the thread that calls them; lines of other threads (the log's echo, the
            // answers of an earlier test's ad network) are none of theirs.
            int reader = Environment.CurrentManagedThreadId;
            // The thread id is captured at construction, so an Errors object must be created on
            // the thread that will call the readers, or it collects nothing.
            _console = (text, _, type) =>
            {
                // The "or" belongs to the pattern and binds tighter than "&&": either type
                // qualifies, and the thread must match in both cases.
                if (type is LogType.Error or LogType.Exception && Environment.CurrentManagedThreadId == reader) lock (_lines) _lines.Add(text);
            };
            EngineConsole.logMessageReceived += _console;
            // Assigned, not added: this replaces any handler that was there, and Dispose clears
            // it, so only one Errors object can listen to the log at a time.
            LoggerHelper.OnLog = (line, level) =>
            {
                if (level is LogLevel.ERROR or LogLevel.EXCEPT or LogLevel.CRITICAL && Environment.CurrentManagedThreadId == reader) lock (_lines) _lines.Add(line);
            };
        }

        /// <summary>
        /// Returns the lines gathered since the last call and empties the list. Runners call it
        /// once before the reader, to drop lines caused by the setup, and again after it to get the
        /// reader's own.
        /// </summary>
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

    /// <summary>
    /// Maps each path below the folder to its length and write time, with -1 as the length of a
    /// directory. Comparing two snapshots thus reveals added, removed, resized and rewritten
    /// entries; a missing folder gives an empty map.
    /// </summary>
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
        // Only the names directly in the working folder are kept, so this detects entries that
        // appear or vanish there, not changes to their contents.
        var workBefore = Directory.EnumerateFileSystemEntries(Environment.CurrentDirectory).ToHashSet();
        var savedLanguage = LocalizationTables.LanguageOverride;
        var savedSystem = Platform.systemLanguage;
        // Declared outside the try so that the catch can name the failing case. A runner fills
        // input through its ref parameter as soon as the mutated data exists; a failure before
        // that point shows the previous input.
        string kind = "", input = "";
        int index = -1;
        using var errors = new Errors();
        try
        {
            var rnd = new Random(seed);
            // Adding, removing or reordering a kind shifts the random draws of those after it, so
            // a seed noted earlier then leads to other inputs.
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
                ("picture header", (r, i) => PictureHeader(r, i, errors, ref input)),
                ("store values", (r, i) => StoreValues(r, i, root, errors, ref input)),
                ("service settings", (r, i) => Settings(r, i, root, errors, ref input)),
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
            // The test output gets the whole exception with its stack, while the exception thrown
            // next carries only the message, the case and the shortened input.
            _out.WriteLine($"fuzz seed {seed} (count {count}): {kind} #{index} failed: {e}\ninput: {shown}");
            throw new Xunit.Sdk.XunitException($"fuzz seed {seed}, {kind} #{index}: {e.Message}\ninput: {shown}");
        }
        finally
        {
            // Runs after success and failure alike, since later tests share these statics. The
            // language and content path are restored before Reload, so that the tables don't come
            // from the mutated folder.
            LocalizationTables.LanguageOverride = savedLanguage;
            Platform.systemLanguage = savedSystem;
            SlideOut.Services.Languages.Language.Forget();
            Platform.contentPath = root.Content;
            LocalizationTables.Reload();
            AppConfig.ResetToDefaults();
            VerMgr.Dispose();
            AssetBundle.UnloadAllAssetBundles(true);
            SlideOut.Engine.Storage.Prefs.Close();
        }
        Assert.Equal(outsideBefore, Snapshot(outside));
        Assert.Equal(workBefore, Directory.EnumerateFileSystemEntries(Environment.CurrentDirectory).ToHashSet());
        Directory.Delete(outside, true);
    }

    /// <summary>
    /// One of the names is enough for each line, and an empty list passes. A runner that demands an
    /// error must therefore check for a non-empty list itself.
    /// </summary>
    private static void AssertNamed(List<string> lines, string what, params string[] names)
    {
        foreach (var line in lines)
            Assert.True(names.Any(n => line.Contains(n, StringComparison.Ordinal)), $"{what}: the error line does not name the input ({string.Join(" or ", names)}): {line}");
    }

    // Level packs: the file structure through the game's pack loading, then every level through the game's reader.
    private static readonly Lazy<PackFile> SeedPack = new(() =>
    {
        // The namespace is spelled out because a method of this class is also called PackFile and
        // would be found first in an expression.
        var shipped = Puzzles.PackFile.Read(RepoFile("content", "modes", "1-EASY.json"));
        // Levels and solutions are cut to the same first four, so each level keeps its solution at
        // the same index and the mutations fall on a small file.
        return new PackFile { NameGameMode = "EASY", IdGameMode = 1, StarRequest = 0, Levels = shipped.Levels.Take(4).ToList(), Solutions = shipped.Solutions.Take(4).ToList() };
    });

    private static void PackFile(Random rnd, int i, FrameworkTestRoot root, Errors errors, ref string input)
    {
        var content = Path.Combine(root.Root, "packs");
        var modes = Path.Combine(content, GameModesData.ModesFolder);
        // Clears the folder so that it holds this input alone; a pack left by an earlier round
        // could be loaded too and hide a refusal.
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
        // A pack may be refused, but not silently: with nothing loaded there must be at least one
        // error line.
        if (loaded.Count == 0) Assert.NotEmpty(lines);
        AssertNamed(lines, "pack", seedPath);
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        // A damaged pack can load with fewer solutions than levels, so a level without one is read
        // with an empty hint text. Stages count from 1, hence k + 1.
        foreach (var mode in loaded)
            for (int k = 0; k < mode.datas.Count; k++)
                ReadLevel(mode.idGameMode, k + 1, mode.datas[k], k < mode.hintsData.Count ? mode.hintsData[k] : "");
    }

    private static void LevelTexts(Random rnd, int i, Errors errors, ref string input)
    {
        var pack = SeedPack.Value;
        int k = rnd.Next(pack.Levels.Count);
        // Two inputs in three damage the level text, the rest its solution. The other half of the
        // pair stays good, so a refusal can come only from the damaged text.
        bool level = rnd.Next(3) != 0;
        var data = level ? MutateText(rnd, pack.Levels[k]) : pack.Levels[k];
        var hints = level ? pack.Solutions[k] : MutateText(rnd, pack.Solutions[k]);
        input = level ? data : hints;
        // Mode 3 and the running stage number serve as labels that the refusal must repeat at the
        // start of its message.
        ReadLevel(3, i + 1, data, hints);
    }

    /// <summary>The game's reader takes the texts or refuses them naming the level; the forge agrees on the board.</summary>
    private static void ReadLevel(int mode, int stage, string data, string hints)
    {
        var level = new Level { gameMode = mode, levelStage = stage, data = data, hintData = hints };
        try
        {
            // A LevelFormatException is the one accepted refusal; any other exception leaves this
            // method and fails the run.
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
        // The last record is left out of the range check. As at least two records are required
        // above, the loop always checks one or more: with three records it looks at 0 and 1.
        for (int b = 0; b < blocks.Count - 1; b++)
        {
            Assert.InRange(blocks[b].x, 0, 5);
            Assert.InRange(blocks[b].y, 0, 5);
        }
        // The result isn't needed: a level the game accepted must also convert to a board here,
        // and an exception means the two readers disagree.
        LevelTextCodec.ReadLevel(data).ToBoard("level");
    }

    /// <summary>
    /// Read once and then reused. The appended keys with values give the mutations more pairs to
    /// break than the shipped text alone has.
    /// </summary>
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
            // The configuration is applied to static members, so they are reset after each input,
            // whether it was accepted or refused; otherwise one input's values would colour the
            // next.
            AppConfig.ResetToDefaults();
            LoggerHelper.ShowLogLocal = false;
            AssetLoader2.debugRes = false;
        }
    }

    /// <summary>
    /// Four well-formed records in the database's binary layout, each with its own id, length (1000
    /// to 1003) and position value (1 to 4). The inner using ends the writer before the bytes are
    /// taken, so nothing stays buffered.
    /// </summary>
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
        // Drops the current instance so that the count compared below starts from an empty
        // database and not from the records of the previous input.
        VerMgr.Dispose();
        errors.Take();
        var db = VerMgr.Instance;
        int taken = db.Load(path);
        var lines = errors.Take();
        AssertNamed(lines, "version database", path);
        // The number Load reports must match what is stored: if three of four records are taken,
        // both sides must be 3, and a repeated id must not be counted twice.
        Assert.Equal(taken, db.GetVerDataCount());
        // Records with damaged fields may have been taken, so each one's path is resolved too; the
        // value is ignored, as only an exception would matter.
        foreach (var record in db.GetVerDataList().Values) _ = db.GetRealPath(record.id);
        VerMgr.Dispose();
    }

    private static readonly Lazy<string> SeedTable = new(() => File.ReadAllText(RepoFile("content", "localization", "en.json")));

    private static void LocalizationTable(Random rnd, int i, FrameworkTestRoot root, Errors errors, ref string input)
    {
        var content = Path.Combine(root.Root, "tables");
        var folder = Path.Combine(content, "localization");
        Directory.CreateDirectory(folder);
        // The same English seed text serves for either language; what changes is which file name
        // the damaged table gets and which one the lookups prefer.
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
        // A tag must give some text even if its table is damaged, so null is never accepted,
        // whatever the mutation removed.
        foreach (var tag in new[] { "ok", "level_complete", "move:{0}" }) Assert.NotNull(LocalizationTables.Get(tag));
        _ = LocalizationTables.AllTexts().Count;
        try
        {
            // A mutation can spoil the placeholder in the translated text. Formatting may then
            // throw, but the message has to name both the tag and the table file.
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
        var name = chinese ? SlideOut.Services.Languages.Language.SimpleChinese : SlideOut.Services.Languages.Language.English;
        var text = MutateText(rnd, SeedLanguage.Value);
        input = text;
        File.WriteAllText(Path.Combine(folder, name + ".txt"), text);
        Platform.contentPath = content;
        Platform.systemLanguage = chinese ? SystemLanguage.ChineseSimplified : SystemLanguage.English;
        // A language chosen over the system's would pick the file; the system's picks it here.
        LocalizationTables.LanguageOverride = null;
        // Drops the cached table before the new folder is read; without this, getInstance could
        // answer from the previous input.
        SlideOut.Services.Languages.Language.Forget();
        errors.Take();
        var table = SlideOut.Services.Languages.Language.getInstance();
        Assert.Equal(name, table.language);
        // The known key is appended to the first five found, so at least one lookup happens even
        // when the damaged file yields an empty dictionary.
        foreach (var key in table.languageDic.Keys.Take(5).Append(SlideOut.Services.Languages.Language.isloadingAdvertisement)) Assert.NotNull(table.GetValue(key));
        AssertNamed(errors.Take(), "language file", name + ".txt");
        SlideOut.Services.Languages.Language.Forget();
    }

    /// <summary>
    /// One picture, one text and one template, so that loading the assets of a damaged bundle goes
    /// through different kinds of content.
    /// </summary>
    private static readonly Lazy<byte[]> SeedBundle = new(() =>
    {
        var w = new AssetBundleWriter("seed");
        var tex = new Texture2D(4, 3);
        w.Add("picture", BundleAssetKind.Texture, tex.EncodeToPNG(), ".png");
        w.AddText("words", "some text");
        w.AddText("tree", "{\"name\":\"Root\",\"active\":true,\"components\":[],\"children\":[]}", BundleAssetKind.Template);
        return w.ToBytes();
    });

    /// <summary>
    /// Rebuilds the archive entry by entry and passes only the header through change. The zip
    /// structure and checksums are written anew and stay valid, so a damaged header reaches the
    /// header's own parser instead of failing in the zip layer.
    /// </summary>
    private static byte[] WithHeader(byte[] bundle, Func<byte[], byte[]> change)
    {
        using var source = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read);
        using var ms = new MemoryStream();
        // This archive must be disposed before ToArray, since the zip directory is written on
        // disposal; leaveOpen keeps the memory stream usable afterwards.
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
        // 200 bytes make 400 hexadecimal digits, just the length a failure report shows without
        // cutting.
        input = headerOnly ? header : Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 200)));
        var key = "fuzz-" + i.ToString(CultureInfo.InvariantCulture);
        errors.Take();
        var bundle = AssetBundle.LoadFromMemory(bytes, key);
        // A null bundle is a valid refusal, provided at least one error line was written and each
        // line carries the key.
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
                // Getting a bundle proves only that its opening succeeded, so each asset is loaded
                // as well, singly, with sub-assets and all together. Results are ignored;
                // exceptions and unnamed error lines are what fail.
                _ = bundle.LoadAsset(name);
                _ = bundle.LoadAssetWithSubAssets(name, typeof(object));
            }
            _ = bundle.LoadAllAssets();
            AssertNamed(errors.Take(), "bundle", key, "AssetBundle '" + bundle.name + "'");
        }
        finally
        {
            // Unloads on failure too, because the header runs and the whole-file runs use the same
            // keys.
            bundle.Unload(true);
        }
    }

    // Pictures whose header claims any size, up to the format's limits: read, or refused by name, never decoded
    // into gigabytes.
    private static readonly int[] Sides = [1, 2, 7, 255, 1024, 4095, 4096, 4097, 8192, 8193, 16384, 65535, 1 << 20, int.MaxValue];

    private static void PictureHeader(Random rnd, int i, Errors errors, ref string input)
    {
        // A third of the sides are arbitrary values from 1 to 69999; the others come from Sides,
        // which clusters around powers of two.
        int w = rnd.Next(3) == 0 ? rnd.Next(1, 70000) : Sides[rnd.Next(Sides.Length)];
        int h = rnd.Next(3) == 0 ? rnd.Next(1, 70000) : Sides[rnd.Next(Sides.Length)];
        // Three in four headers keep depth 8 and colour type 6, so that their claimed size is what
        // gets tested; the others may carry values the PNG format doesn't define.
        var png = PngHeader(w, h, (byte)(rnd.Next(4) == 0 ? rnd.Next(256) : 8), (byte)(rnd.Next(4) == 0 ? rnd.Next(8) : 6));
        if (rnd.Next(3) == 0) png = Mutate(rnd, png);
        input = $"{w}x{h}: {Convert.ToHexString(png.AsSpan(0, Math.Min(png.Length, 64)))}";
        var key = "picture-" + i.ToString(CultureInfo.InvariantCulture);
        var writer = new AssetBundleWriter(key);
        // The picture travels in a freshly written bundle, so the bundle itself must open and only
        // the picture may be refused.
        writer.Add("picture", BundleAssetKind.Texture, png, ".png");
        errors.Take();
        // Taken before the bundle is loaded and compared after the pixels were read, so the limit
        // covers the whole path. It counts this thread's allocations only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var bundle = AssetBundle.LoadFromMemory(writer.ToBytes(), key);
        Assert.NotNull(bundle);
        try
        {
            var texture = bundle!.LoadAsset<Texture2D>("picture");
            if (texture != null)
            {
                // The cast to long matters: 65535 by 65535 is 4294836225 pixels, which would
                // overflow an int and could slip under the limit.
                Assert.True((long)texture.width * texture.height <= Texture2D.MaxPixels, $"a {texture.width}x{texture.height} picture was taken");
                _ = texture.pixels;
            }
            AssertNamed(errors.Take(), "picture", key, "picture");
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Allows four bytes for each pixel of the largest permitted picture plus 16 MiB for
            // everything else. The bound doesn't depend on w and h, so an enormous claimed size
            // can't excuse an enormous allocation.
            Assert.True(allocated < 4L * Texture2D.MaxPixels + 16 * 1024 * 1024, $"reading a {w}x{h} header allocated {allocated} bytes");
        }
        finally
        {
            bundle!.Unload(true);
        }
    }

    /// <summary>
    /// Builds a small PNG around any claimed size. The image data is the same few bytes each time,
    /// so the claim never matches a large amount of real data.
    /// </summary>
    private static byte[] PngHeader(int w, int h, byte depth, byte colour)
    {
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        void Chunk(string type, byte[] data)
        {
            // The length is written high byte first and counts only the data, not the four type
            // letters: the 13 bytes of IHDR give 00 00 00 0D.
            png.AddRange(new[] { (byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length });
            var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            png.AddRange(body);
            // CRC-32 as PNG defines it, over type and data but not the length. It has to be right,
            // or a reader that checks it would stop there and never look at the claimed size.
            uint c = 0xFFFFFFFF;
            foreach (var b in body)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            c = ~c;
            png.AddRange(new[] { (byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c });
        }
        // Thirteen bytes: width and height with four each, high byte first, so 4096 is 00 00 10
        // 00, then depth, colour type and three zero bytes.
        Chunk("IHDR", [(byte)(w >> 24), (byte)(w >> 16), (byte)(w >> 8), (byte)w, (byte)(h >> 24), (byte)(h >> 16), (byte)(h >> 8), (byte)h, depth, colour, 0, 0, 0]);
        Chunk("IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk("IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// These entries and those of StoreValueTexts are SQL literals pasted into the statement as
    /// they stand, so quotes and the x prefix are part of them.
    /// </summary>
    private static readonly string[] StoreTypes = ["0", "1", "2", "3", "-1", "4294967296", "-4294967297", "9223372036854775807", "2147483648", "'text'", "x'00'", "1.5", "NULL"];
    private static readonly string[] StoreValueTexts = ["0", "-1", "2147483648", "-9223372036854775808", "1e309", "-1e309", "'abc'", "'\u5C71'", "x'FF00'", "x''", "''", "0.5", "'9999999999999999999999'"];

    // The preferences store with rows no version of the game wrote: types and values out of range, wrong kinds.
    private static void StoreValues(Random rnd, int i, FrameworkTestRoot root, Errors errors, ref string input)
    {
        // Four folders are used in turn. The store is closed before its folder is deleted, since
        // an open database file could block the deletion.
        var folder = Path.Combine(root.Root, "store-" + (i % 4).ToString(CultureInfo.InvariantCulture));
        SlideOut.Engine.Storage.Prefs.Close();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        SlideOut.Engine.Storage.Prefs.Open(folder);
        // A good row written by the store itself. It must survive next to the bad ones, and
        // opening the store here also creates the table that the inserts need.
        SlideOut.Engine.Storage.Prefs.SetInt("kept", 42);
        SlideOut.Engine.Storage.Prefs.Close();
        var db = Path.Combine(folder, "prefs.db");
        var rows = new List<string>();
        // With pooling off, disposing the connection really closes the file, so no handle is left
        // when the store is opened again or the folder is deleted.
        using (var conn = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString()))
        {
            conn.Open();
            int n = 1 + rnd.Next(6);
            for (int k = 0; k < n; k++)
            {
                string type = StoreTypes[rnd.Next(StoreTypes.Length)], value = StoreValueTexts[rnd.Next(StoreValueTexts.Length)];
                using var cmd = conn.CreateCommand();
                // The table is STRICT: what it refuses cannot be in a store, and is not an input.
                cmd.CommandText = $"INSERT OR REPLACE INTO prefs VALUES('k{k}', {type}, {value})";
                try
                {
                    cmd.ExecuteNonQuery();
                    // Recorded only after the insert succeeded, so the reported input lists just
                    // the rows that are in the store.
                    rows.Add($"k{k}:{type}={value}");
                }
                catch (Microsoft.Data.Sqlite.SqliteException) { }
            }
        }
        input = string.Join(", ", rows);
        errors.Take();
        SlideOut.Engine.Storage.Prefs.Open(folder);
        try
        {
            Assert.Equal(42, SlideOut.Engine.Storage.Prefs.GetInt("kept"));
            // Reads all six possible keys with every getter, though as few as one may have been
            // inserted. This covers a stored value asked for as another type and keys that are
            // absent.
            for (int k = 0; k < 6; k++)
            {
                _ = SlideOut.Engine.Storage.Prefs.GetInt("k" + k);
                _ = SlideOut.Engine.Storage.Prefs.GetFloat("k" + k);
                _ = SlideOut.Engine.Storage.Prefs.GetString("k" + k);
            }
            // Writes once more, to show that the odd rows don't stop the store from taking new
            // values.
            SlideOut.Engine.Storage.Prefs.SetInt("kept", 43);
            AssertNamed(errors.Take(), "store", db);
        }
        finally
        {
            SlideOut.Engine.Storage.Prefs.Close();
        }
    }

    private static readonly Lazy<string> SeedSettings = new(() => File.ReadAllText(RepoFile("content", SlideOut.Services.Bridges.ServiceSettings.FileName)));

    // The packaged service settings (and a copy in the data folder), read as the scene reads them.
    private static void Settings(Random rnd, int i, FrameworkTestRoot root, Errors errors, ref string input)
    {
        var content = Path.Combine(root.Root, "settings-content");
        Directory.CreateDirectory(content);
        var text = MutateText(rnd, SeedSettings.Value);
        input = text;
        var packaged = Path.Combine(content, SlideOut.Services.Bridges.ServiceSettings.FileName);
        File.WriteAllText(packaged, text);
        var local = Path.Combine(root.Persistent, "config", SlideOut.Services.Bridges.ServiceSettings.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        // Half of the runs add a separately damaged copy in the data folder; the others delete one
        // a previous input may have left. The reported input shows the packaged text only.
        if (rnd.Next(2) == 0) File.WriteAllText(local, MutateText(rnd, SeedSettings.Value));
        else if (File.Exists(local)) File.Delete(local);
        Platform.contentPath = content;
        errors.Take();
        var settings = SlideOut.Services.Bridges.ServiceSettings.Load();
        Assert.NotNull(settings.SocialLeaderboards);
        // Both files can be broken in the same run, so an error line may name either one.
        AssertNamed(errors.Take(), "service settings", packaged, local);
        if (File.Exists(local)) File.Delete(local);
    }
}
