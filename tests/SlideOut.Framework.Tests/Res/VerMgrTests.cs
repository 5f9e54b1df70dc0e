/*
 * Tests VerMgr, the version database: records looked up by id, their file of 71-byte slots, the
 * delayed save, and the paths resolved from the records. Each test opens a ResRig first and then
 * works on VerMgr.Instance; changes reach the file at Save, which WriteVerDb schedules and other
 * tests call directly. VerMgr.Dispose followed by Instance and Load acts as a restart, so what is
 * found afterwards came from the file. IdsInFile reads that file without VerMgr, to check the
 * layout independently.
 */
using SlideOut.Engine;
using SlideOut.Framework;
using SlideOut.Framework.Res;

namespace SlideOut.Framework.Tests.Res;

public class VerMgrTests
{
    /// <summary>
    /// Both digests are 32 hex digits, so the record passes the checks on update. The id depends on
    /// the name alone, so a second Rec("b") addresses the same record as the first.
    /// </summary>
    private static VerData Rec(string name, VerData.ResPos pos = VerData.ResPos.LOCAL, VerData.ResType tp = VerData.ResType.UI) =>
        new() { id = CommonUtil.Md5Sum(name), ck = CommonUtil.Md5Sum("ck " + name), len = name.Length, pos = pos, tp = tp };

    private static List<string> IdsInFile(string path)
    {
        var ids = new List<string>();
        using var reader = new BinaryReader(File.OpenRead(path));
        // One record is refilled by each read, so its id is collected before the next; the loop
        // ends when read finds no further whole record.
        var r = new VerData();
        while (r.read(reader)) ids.Add(r.id);
        return ids;
    }

    [Fact]
    public void Saves_write_71_byte_slots_and_a_deletion_shifts_the_rest()
    {
        using var rig = new ResRig();
        var db = VerMgr.Instance;
        var (a, b, c) = (Rec("a"), Rec("b"), Rec("c"));
        foreach (var r in new[] { a, b, c }) Assert.True(db.UpdateVerDb(r));
        db.Save();
        // Three records of 71 bytes make 213, and LastSaveBytes shows that the first save wrote
        // them all.
        Assert.Equal(213, new FileInfo(rig.VerFile).Length);
        Assert.Equal(213, db.LastSaveBytes);

        // Removing slot 0 moves b and c down to slots 0 and 1, and the file must shrink to 2 x 71
        // = 142 bytes or the old tail would be read as a record.
        db.DelVerDb(a);
        db.Save();
        Assert.Equal(142, new FileInfo(rig.VerFile).Length);
        Assert.Equal(new[] { b.id, c.id }, IdsInFile(rig.VerFile));
        Assert.Equal((0, 1), (b.idx, c.idx));
        Assert.Same(c, db.GetVerDataById(c.id));
        Assert.Null(db.GetVerDataById(a.id));

        // One change rewrites one record.
        var b2 = Rec("b");
        b2.len = 999;
        db.UpdateVerDb(b2);
        db.Save();
        Assert.Equal(71, db.LastSaveBytes);
        // Dropping the instance discards the records in memory, so the 999 found below must have
        // been written into b's slot by the small save.
        VerMgr.Dispose();
        Assert.Equal(2, VerMgr.Instance.Load());
        Assert.Equal(999, VerMgr.Instance.GetVerDataById(b.id)!.len);
    }

    [Theory]
    [InlineData("short-id")]
    [InlineData("short-ck")]
    [InlineData("not-hex")]
    public void Records_that_cannot_keep_their_slot_are_refused_and_later_records_stay_in_place(string fault)
    {
        using var rig = new ResRig();
        var db = VerMgr.Instance;
        var bad = Rec("bad");
        switch (fault)
        {
            case "short-id": bad.id = bad.id[..31]; break;
            case "short-ck": bad.ck = bad.ck[..31]; break;
            // The six characters replaced keep the length at 32, so only the check for hex digits
            // can refuse this id.
            case "not-hex": bad.id = "../../" + bad.id[6..]; break;
        }
        var (a, c) = (Rec("a"), Rec("c"));
        Assert.True(db.UpdateVerDb(a));
        // The bad record is offered between two good ones: had it taken a slot, c would sit one
        // slot too far in the file.
        Assert.False(db.UpdateVerDb(bad));
        Assert.True(db.UpdateVerDb(c));
        Assert.True(rig.Logged(LogLevel.ERROR, "refused ver data"));
        db.Save();
        Assert.Equal(new[] { a.id, c.id }, IdsInFile(rig.VerFile));
        Assert.Equal(2, db.GetVerDataCount());
    }

    [Fact]
    public void Two_writes_a_second_apart_cost_one_save_five_seconds_after_the_first()
    {
        using var rig = new ResRig();
        var clock = new SlideOut.Tests.UI.ManualClock(new DateTime(2026, 1, 1));
        TimerManager2.Clock = clock;
        var db = VerMgr.Instance;
        // The timer clock starts at its first tick, so this has to come before the write whose
        // delay is measured.
        TimerManager2.Tick();
        db.WriteVerDb(Rec("a"));
        Assert.True(db.IsSavePending);
        clock.Advance(TimeSpan.FromMilliseconds(1000));
        TimerManager2.Tick();
        db.WriteVerDb(Rec("b"));
        // The second write finds a save pending and neither adds a timer nor postpones the first
        // one.
        Assert.Equal(1, TimerManager2.Count);
        // 1000 + 3990 = 4990 ms, just short of five seconds; the next 20 ms cross the line, and
        // the one save then holds both records, 142 bytes.
        clock.Advance(TimeSpan.FromMilliseconds(3990));
        TimerManager2.Tick();
        Assert.False(File.Exists(rig.VerFile));
        clock.Advance(TimeSpan.FromMilliseconds(20));
        TimerManager2.Tick();
        Assert.Equal(142, new FileInfo(rig.VerFile).Length);
        Assert.False(db.IsSavePending);
        Assert.Equal(0, TimerManager2.Count);
    }

    [Fact]
    public void Urls_fall_back_to_hashed_package_names_without_version_data_and_follow_positions_with_it()
    {
        using var rig = new ResRig();
        var db = VerMgr.Instance;
        var key = CommonUtil.Md5Sum("ui/a.bin");
        // With no records at all, the path is built from the digest of family and name, under a
        // folder named by its first digit, and the position is reported as ORIG. GetRealPath has
        // no such fallback and returns an empty string.
        Assert.Equal(Platform.contentPath + "/" + key[..1] + "/" + key, db.GetAssetUrl("ui", "a.bin", out var pos));
        Assert.Equal(VerData.ResPos.ORIG, pos);
        Assert.Equal("", db.GetRealPath("a.bin"));

        // A single record ends the fallback: from here a name without a record gives an empty path
        // and a logged error instead of a guessed package path.
        db.UpdateVerDb(new VerData { id = key, ck = key, pos = VerData.ResPos.LOCAL });
        Assert.Equal(FileUtilNew.GetPersisitPath() + "/" + key[..1] + "/" + key, db.GetAssetUrl("ui", "a.bin", out pos));
        Assert.Equal(VerData.ResPos.LOCAL, pos);
        Assert.Equal("", db.GetAssetUrl("ui", "other.bin", out _));
        Assert.True(rig.Logged(LogLevel.ERROR, "ver内不存在该资源信息:" + CommonUtil.Md5Sum("ui/other.bin")));

        // Rec hashes the bare name, which matches GetRealPath, as that takes no family.
        var remote = Rec("remote.bin", VerData.ResPos.REMOTE_DATA);
        db.UpdateVerDb(remote);
        // The path is empty because the file is not on the device, but pos still reports where it
        // is, so a caller can tell this from a missing record.
        Assert.Equal("", db.GetRealPath("remote.bin", out pos));
        Assert.Equal(VerData.ResPos.REMOTE_DATA, pos);
        Assert.True(rig.Logged(LogLevel.WARNING, "assetbundle is not in local :remote.bin,pos:REMOTE_DATA"));
        Assert.Throws<ArgumentException>(() => db.GetAssetUrl("lua", "a.bin", out _));
    }

    [Fact]
    public void Resolved_paths_follow_every_change_of_their_record()
    {
        using var rig = new ResRig();
        var db = VerMgr.Instance;
        var key = db.GetBundleKey("res", "hud");
        var rec = new VerData { id = key, ck = key, pos = VerData.ResPos.ORIG };
        db.UpdateVerDb(rec);
        var first = db.GetSyncAssetUrl("res", "hud", out _);
        // Assert.Same compares references, so an unchanged record must return the stored string
        // and not build an equal one.
        Assert.Same(first, db.GetSyncAssetUrl("res", "hud", out _));
        // The record is changed in place, with no call to UpdateVerDb, so the stored path has to
        // be dropped by the change itself.
        rec.sub = 4;
        Assert.EndsWith(key + "4", db.GetSyncAssetUrl("res", "hud", out _));
        rec.pos = VerData.ResPos.LOCAL;
        Assert.Equal(FileUtilNew.GetPersisitPath() + "/" + key[..1] + "/" + key + "4", db.GetSyncAssetUrl("res", "hud", out var pos));
        Assert.Equal(VerData.ResPos.LOCAL, pos);
        db.UpdateVerDb(new VerData { id = key, ck = key, pos = VerData.ResPos.REMOTE_RES });
        Assert.Equal("", db.GetSyncAssetUrl("res", "hud", out pos));
        Assert.Equal(VerData.ResPos.REMOTE_RES, pos);
        // This was the only record, so the lookup returns to the hashed package name, without the
        // sub number.
        db.DelVerById(key);
        Assert.Equal(Platform.contentPath + "/" + key[..1] + "/" + key, db.GetSyncAssetUrl("res", "hud", out pos));
        Assert.Equal(VerData.ResPos.ORIG, pos);
    }

    [Fact]
    public void Download_lists_pick_records_by_position_and_kind()
    {
        using var rig = new ResRig();
        var db = VerMgr.Instance;
        var hot = Rec("hot", VerData.ResPos.REMOTE_RES, VerData.ResType.DATA);
        var silent = Rec("silent", VerData.ResPos.REMOTE_DATA, VerData.ResType.MODEL_DOWN);
        var first = Rec("first", VerData.ResPos.REMOTE_DATA, VerData.ResType.UI_DOWM);
        var local = Rec("local", VerData.ResPos.LOCAL, VerData.ResType.DATA);
        foreach (var r in new[] { hot, silent, first, local }) db.UpdateVerDb(r);
        Assert.Equal(new[] { hot }, db.GetHotDownloadList());
        // This list takes REMOTE_DATA records of either kind, in the order they were added. The
        // UI-first list narrows it to UI_DOWM, so first appears in both, and local in none.
        Assert.Equal(new[] { silent, first }, db.GetSilentDownloadList());
        Assert.Equal(new[] { first }, db.GetUIFirstDownloadList());
        Assert.Equal("Linux", VerHelper.Instance.GetPlatformFolderForAssetBundles(RuntimePlatform.LinuxPlayer));
        Assert.Equal("iOS", VerHelper.Instance.GetPlatformFolderForAssetBundles(RuntimePlatform.IPhonePlayer));
        // A platform without a folder gives null, not a default name.
        Assert.Null(VerHelper.Instance.GetPlatformFolderForAssetBundles(RuntimePlatform.WindowsEditor));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Damaged_version_files_load_what_is_sound_and_a_save_repairs_the_file(int seed)
    {
        using var rig = new ResRig();
        var good = new[] { Rec("a"), Rec("b"), Rec("c"), Rec("d") };
        foreach (var r in good) VerMgr.Instance.UpdateVerDb(r);
        VerMgr.Instance.Save();
        var bytes = File.ReadAllBytes(rig.VerFile).ToList();
        var rnd = new Random(seed);
        // Record 1 gets garbage in its key; the file ends in a partial record; random bytes follow for seed 2.
        for (int i = 0; i < 32; i++) bytes[71 + i] = (byte)rnd.Next(256);
        // 30 to 32 zero bytes are fewer than 71, so they form an incomplete record at the end.
        // With seed 2, the 213 random bytes extend this to three whole garbage slots and a
        // remainder of 32 bytes.
        bytes.AddRange(new byte[30 + seed]);
        if (seed == 2) bytes.AddRange(Enumerable.Range(0, 71 * 3).Select(_ => (byte)rnd.Next(256)));
        File.WriteAllBytes(rig.VerFile, bytes.ToArray());

        VerMgr.Dispose();
        var db = VerMgr.Instance;
        int taken = db.Load();
        // The damaged record is skipped and reading goes on at the next slot, so c and d behind it
        // are still taken.
        Assert.Equal(3, taken);
        Assert.True(rig.Logged(LogLevel.ERROR, "refused ver record 1"));
        foreach (var r in new[] { good[0], good[2], good[3] }) Assert.NotNull(db.GetVerDataById(r.id));
        // No record was changed since loading, yet this save must rewrite the file: it closes the
        // gap at slot 1 and cuts the tail, leaving 3 x 71 = 213 bytes.
        db.Save();
        Assert.Equal(new[] { good[0].id, good[2].id, good[3].id }, IdsInFile(rig.VerFile));
        Assert.Equal(213, new FileInfo(rig.VerFile).Length);
    }
}
