/*
 * Follows asynchronous loads through SubAssetLoader, from the call through the bundle file and the
 * asset request to the callback. ResLoader builds a "res" family and initialises its loader; the
 * tests then step frames, in which the loader records finished bundles and updates the operations
 * in m_InProgressOperations. Covered are shared operations and callback order, the limit on
 * simultaneous requests, the time budget per frame, bundles that are broken or not yet downloaded,
 * and scenes. Loops over frames have an upper bound, so a missing callback shows up as a failed
 * assertion.
 */
using SlideOut.Bundler;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Framework;
using SlideOut.Framework.Res;

namespace SlideOut.Framework.Tests.Res;

public class AsyncLoadingTests
{
    /// <summary>
    /// The seven assets of items are more than the five request slots, and its dependency on dep
    /// shows that dependencies are loaded along with it.
    /// </summary>
    private static List<BundleSource> ResFamily() => new()
    {
        ResRig.Texts("dep", "d"),
        ResRig.Texts("items", "a", "b", "c", "d", "e", "f", "g").DependsOn("dep"),
        ResRig.Texts("other", "x"),
    };

    /// <summary>A façade whose "res" family is initialised from the package folder with version records.</summary>
    private static SubAssetLoader ResLoader(ResRig rig, List<BundleSource>? family = null, bool records = true)
    {
        rig.Build("res", family ?? ResFamily(), records);
        var res = AssetLoader2.Instance.resLoader!;
        res.Initialize();
        // The manifest must be there as soon as Initialize returns. Checking it here makes a
        // broken setup fail at once and not as a missing callback later.
        Assert.NotNull(res.m_Manifest);
        return res;
    }

    [Fact]
    public void Callbacks_of_one_bundle_share_an_operation_and_one_request_per_asset_name()
    {
        using var rig = new ResRig();
        var res = ResLoader(rig);
        var got = new List<string>();
        LoadAssetCallback cb = (asset, p) => got.Add(p![0] + "=" + ((TextAsset?)asset)?.text);
        double id1 = res.LoadAsset("items", "a", typeof(TextAsset), cb, new object[] { "first" });
        // The upper-case name reaches the same bundle and so the same operation; ids within it go
        // up by one, which makes id2 equal to id1 + 1.
        double id2 = res.LoadAsset("ITEMS", "a", typeof(TextAsset), cb, new object[] { "second" });
        double id3 = res.LoadAsset("items", "b", typeof(TextAsset), cb, new object[] { "third" });
        Assert.Equal(id1 + 1, id2);
        var op = (AssetBundleLoadAssetOperationFull)Assert.Single(res.m_InProgressOperations);
        // The callback for "b" is withdrawn before the first frame, so "b" is not requested:
        // isLoadingRequest ends with one entry, shared by the two callbacks for "a".
        res.RemoveOperationCallBack("items", id3);

        for (int i = 0; i < 6 && got.Count < 2; i++) rig.Step();
        Assert.Equal(new[] { "first=text of items/a", "second=text of items/a" }, got);
        Assert.Single(op.isLoadingRequest);
        Assert.True(res.m_LoadedAssetBundles.ContainsKey("dep"));
        // The operation may stay listed for a short while after its last delivery; two more frames
        // let it leave and give back its request slot.
        rig.Step(2);
        Assert.Empty(res.m_InProgressOperations);
        Assert.Equal(0, res.UsedAsyncSlots);
    }

    [Fact]
    public void OperationCallbacks_AfterAWithdrawal_AreServedInTheOrderTheyWereFiled()
    {
        using var rig = new ResRig();
        var res = ResLoader(rig);
        var got = new List<string>();
        LoadAssetCallback cb = (_, p) => got.Add((string)p![0]!);
        double first = res.LoadAsset("items", "a", typeof(TextAsset), cb, new object[] { "1" });
        res.LoadAsset("items", "a", typeof(TextAsset), cb, new object[] { "2" });
        res.LoadAsset("items", "a", typeof(TextAsset), cb, new object[] { "3" });
        // Taking out the first callback leaves a gap that a later one must not fill. A Dictionary,
        // for example, may list a new entry in the place of a removed one, and "4" would then come
        // before "2".
        res.RemoveOperationCallBack("items", first);
        res.LoadAsset("items", "a", typeof(TextAsset), cb, new object[] { "4" });
        res.LoadAsset("items", "a", typeof(TextAsset), cb, new object[] { "5" });

        for (int i = 0; i < 8 && got.Count < 4; i++) rig.Step();
        Assert.Equal(new[] { "2", "3", "4", "5" }, got);
    }

    [Fact]
    public void A_callback_added_during_delivery_gets_an_id_at_once_and_is_served_later()
    {
        using var rig = new ResRig();
        var res = ResLoader(rig);
        var got = new List<string>();
        double innerId = 0;
        res.LoadAsset("items", "a", typeof(TextAsset), (asset, p) =>
        {
            got.Add("outer@" + Time.frameCount);
            // The operation is still listed while it delivers, so the callback can find it and add
            // to it in the middle of the delivery. The addition must neither disturb that delivery
            // nor be served by it.
            var op = res.m_InProgressOperations.OfType<AssetBundleLoadAssetOperationFull>().Single();
            innerId = op.AddCallback((a2, p2) => got.Add("inner@" + Time.frameCount), "b", typeof(TextAsset), null);
        }, null);
        for (int i = 0; i < 8 && got.Count == 0; i++) rig.Step();
        Assert.Single(got);
        Assert.True(innerId > 0);
        for (int i = 0; i < 8 && got.Count == 1; i++) rig.Step();
        Assert.Equal(2, got.Count);
        // The text after "@" is the frame number, so "outer@7" gives 7. The inner callback must
        // come in a strictly later frame.
        Assert.True(int.Parse(got[1]["inner@".Length..]) > int.Parse(got[0]["outer@".Length..]));
    }

    [Fact]
    public void A_live_cached_asset_is_served_on_the_next_timer_tick_without_an_operation()
    {
        using var rig = new ResRig();
        var res = ResLoader(rig);
        // This variable also keeps the asset alive. The cache holds weak references, so a
        // collected asset could not be served from it.
        TextAsset? first = null;
        res.LoadAsset("items", "a", typeof(TextAsset), (asset, p) => first = (TextAsset?)asset, null);
        for (int i = 0; i < 8 && first == null; i++) rig.Step();
        // The first operation has to be gone before the second load, or the empty list could not
        // show that none was created.
        rig.Step(2);
        Assert.Empty(res.m_InProgressOperations);

        object? again = null;
        // A result of 0 means that no operation and no callback id exist. The callback has not run
        // yet when the call returns; the timer tick below delivers it, so callers see a later
        // callback for cached assets too.
        Assert.Equal(0, res.LoadAsset("items", "a", typeof(TextAsset), (asset, p) => again = asset, null));
        Assert.Empty(res.m_InProgressOperations);
        Assert.Null(again);
        TimerManager2.Tick();
        Assert.Same(first, again);
    }

    [Fact]
    public void The_limiter_grants_five_requests_and_reuses_a_slot_held_for_30_seconds()
    {
        using var rig = new ResRig();
        var res = ResLoader(rig);
        var bundle = res.LoadAssetBundleInternalSync("items", false)!;
        // These requests are not reported as ended, so they hold the five slots and the sixth
        // request gets null. A caller must be ready for that and ask again later.
        var granted = Enumerable.Range(0, 5).Select(i => res.RequestAsyncLoad(bundle, "a", typeof(TextAsset))).ToList();
        Assert.All(granted, Assert.NotNull);
        Assert.Null(res.RequestAsyncLoad(bundle, "b", typeof(TextAsset)));
        // Ending one request frees exactly one slot: the next request is granted and the one after
        // it is refused again.
        res.AsyncLoadEnd(granted[2]!);
        Assert.NotNull(res.RequestAsyncLoad(bundle, "b", typeof(TextAsset)));
        Assert.Null(res.RequestAsyncLoad(bundle, "c", typeof(TextAsset)));
        // 30.5 seconds is just past the limit of 30, so a slot whose request was not reported as
        // ended can be taken over.
        rig.Host.Advance(30.5f);
        Assert.NotNull(res.RequestAsyncLoad(bundle, "c", typeof(TextAsset)));
        Assert.True(rig.Logged(LogLevel.DEBUG, "LoadAssetAsync items,asset:c,0"));
    }

    [Fact]
    public void Seven_assets_of_one_bundle_pass_the_limiter_five_at_a_time()
    {
        using var rig = new ResRig();
        var res = ResLoader(rig);
        var got = new List<string>();
        foreach (var n in "abcdefg") res.LoadAsset("items", n.ToString(), typeof(TextAsset), (a, p) => got.Add(((TextAsset)a!).name), null);
        int maxUsed = 0;
        for (int i = 0; i < 12 && got.Count < 7; i++)
        {
            rig.Step();
            // The highest use is sampled after each frame and compared for equality below: the
            // limit must not be passed, but it must also be reached.
            maxUsed = Math.Max(maxUsed, res.UsedAsyncSlots);
        }
        // Names are sorted before the comparison, so the order of delivery between different
        // assets is left open.
        Assert.Equal("abcdefg".Select(c => c.ToString()), got.OrderBy(x => x));
        Assert.Equal(SubAssetLoader.MAX_ASYNC_LOAD, maxUsed);
    }

    [Fact]
    public void A_bundle_that_fails_to_load_is_recorded_once_and_never_retried()
    {
        using var rig = new ResRig();
        var res = ResLoader(rig);
        // Replaces the built file with three bytes that are no bundle. The version record still
        // lists it, so the load is tried and fails on the file and does not wait for a download.
        File.WriteAllBytes(rig.Package("res") + "other", new byte[] { 1, 2, 3 });
        bool called = false;
        res.LoadAsset("other", "x", typeof(TextAsset), (a, p) => called = true, null);
        rig.Step(6);
        Assert.Equal(SubAssetLoader.LOAD_FROM_FILE_FAIL, res.m_DownloadingErrors["other"]);
        Assert.Null(res.GetLoadedAssetBundle("other", out var error));
        Assert.Equal("LoadFromFileFail", error);
        // Asking again, directly and through the reload check, must not touch the file a second
        // time; the log count of one below shows it.
        res.LoadAssetBundle("other", false);
        res.CheckNeedReLoad("other");
        rig.Step(6);
        // The callback is not called with null on this failure. The operation stays listed and
        // carries the error in m_DownloadingError, so waiting code has to look there.
        Assert.False(called);
        Assert.Equal(1, rig.CountLogged("otherab=null"));
        Assert.Empty(res.m_abCreateDict);
        var op = (AssetBundleLoadAssetOperationFull)Assert.Single(res.m_InProgressOperations);
        Assert.Equal("LoadFromFileFail", op.m_DownloadingError);
    }

    [Fact]
    public void A_bundle_not_on_the_device_waits_for_the_download_event_and_then_loads()
    {
        using var rig = new ResRig();
        var res = ResLoader(rig, records: false);
        // Version data exists but does not know the bundle yet.
        VerMgr.Instance.UpdateVerDb(new VerData { id = CommonUtil.Md5Sum("x"), ck = CommonUtil.Md5Sum("x"), pos = VerData.ResPos.LOCAL });
        rig.Listen(ResEventType.ADD_TO_FIRST_LOAD);
        string? got = null;
        res.LoadAsset("other", "x", typeof(TextAsset), (a, p) => got = ((TextAsset?)a)?.text, null);
        // The load announces the bundle once and notes it in waitToLoadBundles; the four frames
        // below show that nothing is delivered while it waits.
        var ask = Assert.Single(rig.Events);
        Assert.Equal(new object[] { "other" }, ask.args);
        Assert.Equal(new[] { "other" }, res.waitToLoadBundles);
        rig.Step(4);
        Assert.Null(got);

        // The downloader reports another bundle first, then ours.
        EventDispatcher.DispatchEvent(ResEventType.FIRST_LOAD_COMPLETE, "elsewhere");
        Assert.Equal(new[] { "other" }, res.waitToLoadBundles);
        var key = VerMgr.Instance.GetBundleKey("res", "other");
        // The record must be stored before the event, since the loader takes up the load again
        // from inside the dispatch.
        VerMgr.Instance.UpdateVerDb(new VerData { id = key, ck = key, pos = VerData.ResPos.ORIG });
        EventDispatcher.DispatchEvent(ResEventType.FIRST_LOAD_COMPLETE, "other");
        Assert.Empty(res.waitToLoadBundles!);
        // The listener id is back at -1 once no bundle is waiting any more.
        Assert.Equal(-1, res.waitLoadAssetListenId);
        for (int i = 0; i < 8 && got == null; i++) rig.Step();
        Assert.Equal("text of other/x", got);
    }

    [Fact]
    public void The_ui_family_announces_its_own_download_event()
    {
        using var rig = new ResRig();
        rig.Build("ui", new List<BundleSource> { ResRig.Texts("panel", "t") });
        VerMgr.Instance.UpdateVerDb(new VerData { id = CommonUtil.Md5Sum("x"), ck = CommonUtil.Md5Sum("x"), pos = VerData.ResPos.LOCAL });
        // Only the UI event is listened to, so a request announced under the general event would
        // leave Events empty and fail the check.
        rig.Listen(ResEventType.ADD_TO_FIRST_UI_LOAD);
        AssetLoader2.Instance.LoadUIAsync("panel", "t", typeof(TextAsset), (a, p) => { }, null);
        Assert.Equal(new object[] { "panel" }, Assert.Single(rig.Events).args);
    }

    [Fact]
    public void Loads_before_the_manifest_queue_the_bundle_and_null_names_answer_at_once()
    {
        using var rig = new ResRig();
        rig.Build("res", ResFamily(), records: true);
        var res = AssetLoader2.Instance.resLoader!;
        string? got = null;
        // Without a manifest the bundle cannot be loaded yet, so its lower-cased name goes to
        // pendingLoad. The operation and its positive id exist already, and the callback can wait
        // there.
        double id = res.LoadAsset("Other", "x", typeof(TextAsset), (a, p) => got = ((TextAsset?)a)?.text, null);
        Assert.True(id > 0);
        Assert.Equal(new[] { "other" }, res.pendingLoad);
        Assert.Single(res.m_InProgressOperations);

        bool nullCalled = false;
        // The asset name here is the text "null". It is answered inside the call, with a null
        // asset and the id 0.
        Assert.Equal(0, res.LoadSpriteAsync("other", "null", (a, p) => nullCalled = a == null, null));
        Assert.True(nullCalled);
        Assert.True(rig.Logged(LogLevel.DEBUG, "load null"));

        // Initialize empties the pending list before it returns, and the waiting operation then
        // completes in the stepped frames.
        res.Initialize();
        Assert.Empty(res.pendingLoad!);
        for (int i = 0; i < 8 && got == null; i++) rig.Step();
        Assert.Equal("text of other/x", got);
    }

    private sealed class ThrowingOperation : AssetBundleLoadOperation
    {
        public override bool Update() => throw new InvalidOperationException("broken operation");
    }

    /// <summary>
    /// Update returns true while there is more to do: for the first 99 calls, with false at the
    /// 100th. One update therefore leaves it in the list.
    /// </summary>
    private sealed class CountingOperation : AssetBundleLoadOperation
    {
        public int Updates;
        public override bool Update() => ++Updates < 100;
    }

    [Fact]
    public void A_throwing_operation_is_dropped_and_the_next_one_updated_in_the_same_frame()
    {
        using var rig = new ResRig();
        var res = ResLoader(rig);
        var after = new CountingOperation { m_AssetBundleName = "after" };
        // The throwing operation stands first. Dropping it moves the other one from index 1 to 0,
        // where a loop that simply went on to the next index would miss it.
        res.m_InProgressOperations.Add(new ThrowingOperation { m_AssetBundleName = "bad" });
        res.m_InProgressOperations.Add(after);
        res.Update();
        Assert.Equal(1, after.Updates);
        Assert.Same(after, Assert.Single(res.m_InProgressOperations));
        Assert.True(rig.Logged(LogLevel.ERROR, "operation updatebad error:System.InvalidOperationException: broken operation"));
    }

    [Fact]
    public void Finished_loads_over_the_frame_budget_wait_for_the_next_frame()
    {
        using var rig = new ResRig();
        var family = Enumerable.Range(0, 6).Select(i => ResRig.Texts("b" + i, "x")).ToList();
        var res = ResLoader(rig, family);
        foreach (var s in family) res.LoadAssetBundle(s.Name, false);
        res.maxLoadTicks = 0; // every recorded bundle uses up the frame's budget
        rig.Step(); // the engine finishes the six file loads; the loader records one of them
        Assert.Single(res.m_LoadedAssetBundles);
        Assert.Equal(5, res.m_abCreateDict.Count);
        // Even with no budget left, an update records one bundle, taking the total from 1 to 2, so
        // loading moves on however slow a single bundle is.
        res.Update();
        Assert.Equal(2, res.m_LoadedAssetBundles.Count);
        // With the budget lifted, the remaining four are recorded in one update.
        res.maxLoadTicks = long.MaxValue;
        res.Update();
        Assert.Equal(6, res.m_LoadedAssetBundles.Count);
        Assert.Empty(res.m_abCreateDict);
    }

    [Fact]
    public void A_scene_loads_from_its_bundle_and_the_bundle_is_released_afterwards()
    {
        using var rig = new ResRig();
        SceneRegistry.Register("Meadow", s => new GameObject("meadow-root"));
        var family = new List<BundleSource> { ResRig.Texts("maps/meadow", "info") };
        // The bundle lists the scene by name, and the registered function builds its content.
        family[0].Scenes.Add("Meadow");
        var res = ResLoader(rig, family);
        var results = new List<bool>();
        res.LoadScene("maps/meadow", "Meadow", true, (ok, p) => results.Add(ok), null);
        for (int i = 0; i < 8 && results.Count == 0; i++) rig.Step();
        Assert.Equal(new[] { true }, results);
        Assert.NotNull(GameObject.Find("meadow-root"));
        Assert.Equal("maps/meadow", AssetsWeakMgr.Instance.currentSceneAssetbundleName);
        // The release has two stages, and the stepped frames may have reached either: the bundle
        // is queued for deletion or already gone from the loaded ones.
        Assert.True(res.toDelAsset.ContainsKey("maps/meadow") || !res.m_LoadedAssetBundles.ContainsKey("maps/meadow"));

        // No function is registered for this scene name. The callback must still come, with false,
        // and the failed operation must leave the list like a finished one.
        res.LoadScene("maps/meadow", "NotRegistered", true, (ok, p) => results.Add(ok), null);
        for (int i = 0; i < 8 && results.Count == 1; i++) rig.Step();
        Assert.Equal(new[] { true, false }, results);
        Assert.Empty(res.m_InProgressOperations);
    }
}
