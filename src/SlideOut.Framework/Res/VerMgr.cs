using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Framework;

namespace SlideOut.Framework.Res;

/// <summary>
/// The version database: records by key, saved to "/ver2.ini" in the persistent folder as fixed 71-byte records
/// (slot i at byte 71 × i), with delayed saving, download lists and path or URL resolution by position.
/// </summary>
public sealed class VerMgr
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public VerMgr? _instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public const string VER_FILE = "/ver2.ini";
    public const int SAVE_DELAY_MS = 5000;

    private static VerMgr? _instance
    {
        get => Scoped.Value._instance;
        set => Scoped.Value._instance = value;
    }
    private static readonly Lock lockobj = new();

    private bool dirty;
    private Dictionary<string, int>? dbVer;
    private List<VerData>? verDatas;
    private readonly Dictionary<string, Dictionary<string, string>> filePathSubCache = new()
    {
        ["ui"] = new Dictionary<string, string>(),
        ["res"] = new Dictionary<string, string>(),
    };
    private int writeTimer = -1;

    // Resolved synchronous paths by family and bundle name, valid while no record changed (tableVersion) and the
    // folder they were built on is still the current one.
    private int _tableVersion;
    private readonly Dictionary<string, (int version, string root, VerData? rec, string? fileName, string url, VerData.ResPos pos)> _uiSyncUrls = new();
    private readonly Dictionary<string, (int version, string root, VerData? rec, string? fileName, string url, VerData.ResPos pos)> _resSyncUrls = new();

    /// <summary>Bytes written by the last <see cref="Save"/> (records rewritten × 71).</summary>
    public long LastSaveBytes { get; private set; }

    public static VerMgr Instance
    {
        get
        {
            lock (lockobj) return _instance ??= new VerMgr();
        }
    }

    /// <summary>Whether a delayed save is waiting for its timer.</summary>
    public bool IsSavePending => writeTimer >= 0;

    public static string VerFilePath => FileUtilNew.GetPersisitPath() + VER_FILE;

    // ---- keys ---------------------------------------------------------------------------------------------

    /// <summary>The key of a bundle of the "ui" or "res" family: MD5 of family + "/" + name, computed once.</summary>
    public string GetBundleKey(string subName, string assetBundleName)
    {
        if (subName == null || !filePathSubCache.TryGetValue(subName, out var cache))
            throw new ArgumentException($"'{subName}' is not a bundle family (\"ui\" or \"res\")", nameof(subName));
        lock (cache)
        {
            if (!cache.TryGetValue(assetBundleName, out var key))
            {
                key = CommonUtil.Md5Sum(subName + "/" + assetBundleName);
                cache[assetBundleName] = key;
            }
            return key;
        }
    }

    // ---- lookups ------------------------------------------------------------------------------------------

    public VerData? GetVerDataById(string key)
    {
        var map = dbVer;
        var list = verDatas;
        if (map == null || list == null || key == null) return null;
        lock (lockobj)
        {
            return map.TryGetValue(key, out var slot) && slot >= 0 && slot < list.Count ? list[slot] : null;
        }
    }

    public VerData? GetVerDataByRealName(string realName) => GetVerDataById(realName);

    public VerData? GetVerData(string subName, string assetBundleName) => GetVerDataById(GetBundleKey(subName, assetBundleName));

    public VerData.ResPos GetResPos(string subName, string assetBundleName) => GetVerData(subName, assetBundleName)?.pos ?? VerData.ResPos.NULL;

    public VerData.ResPos GetResPosByRealName(string realName) => GetVerDataById(realName)?.pos ?? VerData.ResPos.NULL;

    public int GetVerDataCount()
    {
        lock (lockobj) return dbVer?.Count ?? 0;
    }

    public Dictionary<string, VerData> GetVerDataList()
    {
        var result = new Dictionary<string, VerData>();
        lock (lockobj)
        {
            if (dbVer == null || verDatas == null) return result;
            foreach (var kv in dbVer) result[kv.Key] = verDatas[kv.Value];
        }
        return result;
    }

    /// <summary>Whether the tables exist (records were loaded or added).</summary>
    public bool HasTables => dbVer != null;

    // ---- loading ------------------------------------------------------------------------------------------

    /// <summary>
    /// Fills the tables from "/ver2.ini". Records are read until the file ends; a record whose key or check value
    /// is not 32 hexadecimal digits, or whose key repeats, is refused with an error line and the records after it
    /// are marked for rewriting (they move up a slot). A trailing partial record is refused the same way.
    /// Returns the number of records taken.
    /// </summary>
    public int Load() => Load(VerFilePath);

    public int Load(string path)
    {
        lock (lockobj)
        {
            EnsureTables();
            if (!File.Exists(path)) return 0;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new BinaryReader(fs);
            int taken = 0;
            bool shifted = false;
            long slotIndex = 0;
            while (true)
            {
                var r = new VerData();
                if (!r.read(reader)) break;
                if (!TakeLoaded(r, ref shifted, path, slotIndex)) { slotIndex++; continue; }
                slotIndex++;
                taken++;
            }
            long rest = fs.Length - fs.Position;
            if (rest > 0)
            {
                LoggerHelper.Error(StringTools.AppendString("ver file ", path, " ends in a partial record of ", rest, " bytes; it is dropped"));
                dirty = true;
            }
            return taken;
        }
    }

    /// <summary>Adds the 37-byte package records of a stream (records of the application package).</summary>
    public int LoadOrig(Stream stream)
    {
        lock (lockobj)
        {
            EnsureTables();
            using var reader = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
            int taken = 0;
            bool shifted = false;
            long i = 0;
            while (true)
            {
                var r = new VerData();
                if (!r.readFromOrig(reader)) break;
                r.dirty = true;
                if (TakeLoaded(r, ref shifted, "package records", i++)) taken++;
            }
            // Package records are not in "/ver2.ini" yet.
            if (taken > 0) dirty = true;
            return taken;
        }
    }

    private bool TakeLoaded(VerData r, ref bool shifted, string source, long index)
    {
        if (!VerData.IsDigest(r.id) || !VerData.IsDigest(r.ck) || dbVer!.ContainsKey(r.id))
        {
            LoggerHelper.Error(StringTools.AppendString("refused ver record ", index, " of ", source, ": ", r.ToString()));
            shifted = true;
            dirty = true;
            return false;
        }
        r.idx = verDatas!.Count;
        _tableVersion++;
        if (shifted) r.dirty = true;
        verDatas.Add(r);
        dbVer[r.id] = r.idx;
        return true;
    }

    private void EnsureTables()
    {
        if (dbVer == null) _tableVersion++;
        dbVer ??= new Dictionary<string, int>();
        verDatas ??= new List<VerData>();
    }

    // ---- changes ------------------------------------------------------------------------------------------

    /// <summary>
    /// Takes the record into the database (replacing any with its key). A record whose key is not 32 lowercase
    /// hexadecimal digits or whose check value has fewer than 32 characters is refused with an error line: it
    /// could not be written in its slot and would misplace every record after it.
    /// </summary>
    public bool UpdateVerDb(VerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!VerData.IsDigest(data.id) || data.ck == null || data.ck.Length < 32)
        {
            LoggerHelper.Error(StringTools.AppendString("refused ver data (id and ck need 32 hex digits):", data.ToString()));
            return false;
        }
        lock (lockobj)
        {
            EnsureTables();
            if (dbVer!.TryGetValue(data.id, out var s))
            {
                var cur = verDatas![s];
                if (cur.id != data.id)
                    LoggerHelper.Error(StringTools.AppendString("invalid ver data orig:", cur.id, ",cur:", data.id));
                if (ReferenceEquals(cur, data)) data.dirty = true;
                else
                {
                    verDatas[s] = data;
                    data.dirty = true;
                    data.idx = s;
                }
            }
            else
            {
                verDatas!.Add(data);
                data.dirty = true;
                data.idx = verDatas.Count - 1;
                dbVer[data.id] = data.idx;
            }
            dirty = true;
            _tableVersion++;
            return true;
        }
    }

    /// <summary>Updates the record and saves once, 5000 ms after the first of any number of writes.</summary>
    public void WriteVerDb(VerData data)
    {
        if (!UpdateVerDb(data)) return;
        lock (lockobj)
        {
            if (writeTimer >= 0) return;
            writeTimer = (int)TimerManager2.AddTimer(SAVE_DELAY_MS, 0, OnWriteTimer);
        }
    }

    private void OnWriteTimer()
    {
        try { Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The records stay in memory, marked changed: the next save tries again.
            LoggerHelper.Error(StringTools.AppendString("could not save the version file '", VerFilePath, "': ", e.Message));
        }
        finally
        {
            lock (lockobj) writeTimer = -1;
        }
    }

    public void DelVerDb(VerData data) => DelVerById(data.id);

    public void DelVerById(string id)
    {
        lock (lockobj)
        {
            if (dbVer == null || verDatas == null || id == null) return;
            if (dbVer.TryGetValue(id, out var s) && s >= 0 && s < verDatas.Count)
            {
                for (int a = s; a <= verDatas.Count - 2; a++)
                {
                    var moved = verDatas[a + 1];
                    verDatas[a] = moved;
                    moved.idx = a;
                    moved.dirty = true;
                    dbVer[moved.id] = a;
                }
                verDatas.RemoveAt(verDatas.Count - 1);
            }
            dbVer.Remove(id);
            dirty = true;
            _tableVersion++;
        }
    }

    /// <summary>
    /// Writes the changed records in their slots and cuts the file to count × 71 bytes. Records in slots the file
    /// does not reach yet are written as well, so every record always lands at byte 71 × slot.
    /// </summary>
    public void Save()
    {
        lock (lockobj)
        {
            if (!dirty) return;
            var path = VerFilePath;
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) SafeFile.CreateFolder(dir);
            long written = 0;
            using (var fs = SafeFile.Open(path, SafeFile.Mode.OpenOrCreate, 4096))
            using (var writer = new BinaryWriter(fs))
            {
                var list = verDatas ?? new List<VerData>();
                long reached = fs.Length / VerData.DATA_LEN;
                for (int i = 0; i < list.Count; i++)
                {
                    var r = list[i];
                    if (!r.dirty && i < reached) continue;
                    // Moving the position flushes the stream's buffer; consecutive slots need no move.
                    long at = (long)VerData.DATA_LEN * i;
                    if (fs.Position != at) fs.Position = at;
                    r.write(writer);
                    r.dirty = false;
                    written += VerData.DATA_LEN;
                }
                writer.Flush();
                long want = (long)list.Count * VerData.DATA_LEN;
                if (fs.Length > want) fs.SetLength(want);
            }
            LastSaveBytes = written;
            dirty = false;
        }
    }

    // ---- paths --------------------------------------------------------------------------------------------

    public string GetRealPath(string assetBundleName) => GetRealPath(assetBundleName, out _);

    public string GetRealPath(string assetBundleName, out VerData.ResPos pos)
    {
        pos = VerData.ResPos.NULL;
        if (dbVer == null) return "";
        var r = GetVerDataById(CommonUtil.Md5Sum(assetBundleName));
        if (r == null)
        {
            LoggerHelper.Warning(StringTools.AppendString("assetbundle is not in ver data :", assetBundleName));
            return "";
        }
        pos = r.pos;
        switch (r.pos)
        {
            case VerData.ResPos.ORIG: return "jar://" + r.GetFileName(false);
            case VerData.ResPos.LOCAL: return StringTools.AppendString(FileUtilNew.GetPersisitPath(), "/", r.GetFileName(false));
            default:
                LoggerHelper.Warning(StringTools.AppendString("assetbundle is not in local :", assetBundleName, ",pos:", r.pos.ToString()));
                return "";
        }
    }

    public string GetSyncAssetUrl(string subName, string assetBundleName, out VerData.ResPos pos)
    {
        var cache = subName == "res" ? _resSyncUrls : subName == "ui" ? _uiSyncUrls
            : throw new ArgumentException($"'{subName}' is not a bundle family (\"ui\" or \"res\")", nameof(subName));
        lock (lockobj)
        {
            // A record changed in place (its position, or its sub-version and so its file name) is resolved afresh.
            if (cache.TryGetValue(assetBundleName, out var hit) && hit.version == _tableVersion
                && (hit.rec == null || (hit.rec.pos == hit.pos && ReferenceEquals(hit.rec.filename, hit.fileName)))
                && ReferenceEquals(hit.root, hit.pos == VerData.ResPos.LOCAL ? FileUtilNew.GetPersisitPath() : FileUtilNew.GetStreamingPath()))
            {
                pos = hit.pos;
                return hit.url;
            }
        }
        var key = GetBundleKey(subName, assetBundleName);
        pos = VerData.ResPos.ORIG;
        int version = _tableVersion;
        var r = GetVerDataById(key);
        string root, url;
        if (r == null)
        {
            root = FileUtilNew.GetStreamingPath();
            url = StringTools.AppendString(root, "/", key[..1], "/", key);
        }
        else
        {
            pos = r.pos;
            switch (r.pos)
            {
                case VerData.ResPos.LOCAL:
                    root = FileUtilNew.GetPersisitPath();
                    url = StringTools.AppendString(root, "/", r.GetFileName(false));
                    break;
                case VerData.ResPos.ORIG:
                    root = FileUtilNew.GetStreamingPath();
                    url = StringTools.AppendString(root, "/", r.GetFileName(false));
                    break;
                default:
                    LoggerHelper.Error(StringTools.AppendString("GetSyncAssetUrl ", subName, ",", assetBundleName, " not in local pos:", r.pos.ToString()));
                    return "";
            }
        }
        lock (lockobj) cache[assetBundleName] = (version, root, r, r?.filename, url, pos);
        return url;
    }

    public string GetAssetUrl(string subName, string assetBundleName, out VerData.ResPos pos)
    {
        pos = VerData.ResPos.ORIG;
        var key = GetBundleKey(subName, assetBundleName);
        if (dbVer == null) return StringTools.AppendString(FileUtilNew.GetStreamingPath(), "/", key[..1], "/", key);
        var r = GetVerDataById(key);
        if (r == null)
        {
            LoggerHelper.Error("ver内不存在该资源信息:" + key);
            return "";
        }
        pos = r.pos;
        string? bas = r.pos switch
        {
            VerData.ResPos.ORIG => FileUtilNew.GetStreamingPath(),
            VerData.ResPos.LOCAL => FileUtilNew.GetPersisitPath(),
            VerData.ResPos.REMOTE_RES => GameConfig.resBaseUrl,
            VerData.ResPos.REMOTE_DATA => GameConfig.dataBaseUrl,
            _ => null,
        };
        return bas == null ? "" : StringTools.AppendString(bas, "/", r.GetFileName(false));
    }

    // ---- download lists -----------------------------------------------------------------------------------

    public List<VerData> GetHotDownloadList()
    {
        var result = new List<VerData>();
        lock (lockobj)
        {
            if (dbVer == null || verDatas == null) return result;
            foreach (var kv in dbVer)
            {
                if (kv.Value < 0 || kv.Value >= verDatas.Count)
                {
                    LoggerHelper.Error(StringTools.AppendString("out of range count:", verDatas.Count, ",idx:", kv.Value));
                    throw new InvalidOperationException($"ver key {kv.Key} points at slot {kv.Value} of {verDatas.Count}");
                }
                var r = verDatas[kv.Value];
                if (r.pos is VerData.ResPos.REMOTE_RES or VerData.ResPos.REMOTE_DATA
                    && r.tp is not (VerData.ResType.MODEL_DOWN or VerData.ResType.UI_DOWM or VerData.ResType.DATA2))
                    result.Add(r);
            }
        }
        return result;
    }

    public List<VerData> GetSilentDownloadList()
    {
        var result = new List<VerData>();
        lock (lockobj)
        {
            if (verDatas == null) return result;
            foreach (var r in verDatas)
                if (r.pos is VerData.ResPos.REMOTE_RES or VerData.ResPos.REMOTE_DATA && r.tp is VerData.ResType.MODEL_DOWN or VerData.ResType.UI_DOWM)
                    result.Add(r);
        }
        return result;
    }

    public List<VerData> GetUIFirstDownloadList()
    {
        var result = new List<VerData>();
        lock (lockobj)
        {
            if (dbVer == null || verDatas == null) return result;
            foreach (var kv in dbVer)
            {
                var r = verDatas[kv.Value];
                if (r.pos == VerData.ResPos.REMOTE_DATA && r.tp == VerData.ResType.UI_DOWM) result.Add(r);
            }
        }
        return result;
    }

    /// <summary>
    /// Forgets the database; the next use creates a new, empty one. A pending delayed save is done now instead of
    /// by a timer that would later write a forgotten database over a newer file.
    /// </summary>
    public static void Dispose()
    {
        VerMgr? old;
        lock (lockobj)
        {
            old = _instance;
            _instance = null;
        }
        if (old == null || old.writeTimer < 0) return;
        TimerManager2.DelTimer(old.OnWriteTimer);
        old.OnWriteTimer();
    }
}
