/*
 * Checks how AssetsWeakMgr follows loaded assets through weak references and counts the users of a
 * dependency bundle. The collection test loads through helpers that leave no reference behind,
 * forces a garbage collection, and then calls checkGC, which turns dead references into lower
 * counts and entries in the loader's toDelAsset. Further tests cover sprite and atlas lookups, the
 * check timer and the search for live copies. The manager is a singleton that creates its timer on
 * first use, so each test opens a ResRig before touching Instance.
 */
using System.Runtime.CompilerServices;
using SlideOut.Bundler;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Framework;
using SlideOut.Framework.Res;
using SlideOut.Framework.Startup;

namespace SlideOut.Framework.Tests.Res;

public class AssetsWeakMgrTests
{
    /// <summary>
    /// Both main and main2 depend on dep, which lets its count be watched going from 2 to 1 to 0.
    /// </summary>
    private static List<BundleSource> Family() => new()
    {
        ResRig.Texts("dep", "d"),
        ResRig.Texts("main", "m").DependsOn("dep"),
        ResRig.Texts("main2", "m").DependsOn("dep"),
        new BundleSource("icons").Add("star", BundleAssetKind.Texture, new Texture2D(2, 2).EncodeToPNG(), ".png"),
    };

    // Loading in a method of its own leaves no reference on the test's stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndDrop(string bundle, string asset) =>
        new(AssetLoader2.Instance.LoadAssetSync(bundle, asset, typeof(TextAsset)));

    /// <summary>
    /// The array slot is the test's one strong reference to the asset, and the test can clear it. A
    /// local variable might keep the asset alive until the method ends.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadInto(object?[] holder, string bundle, string asset) =>
        holder[0] = AssetLoader2.Instance.LoadAssetSync(bundle, asset, typeof(TextAsset));

    /// <summary>
    /// An object with a finalizer is freed by a collection that comes after the finalizer has run,
    /// so a single pass would not be enough.
    /// </summary>
    private static void Collect()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    [Fact]
    public void Collected_assets_release_their_bundle_and_dependency_counts_fall_to_zero()
    {
        using var rig = new ResRig();
        rig.Build("ui", Family());
        var ui = AssetLoader2.Instance.uiLoader!;
        var weak = AssetsWeakMgr.Instance;
        var held = new object?[1];
        LoadInto(held, "main2", "m");
        var w = LoadAndDrop("main", "m");
        Assert.Equal(2, weak.GetDependenceReferenceCount("ui", "dep"));
        Assert.True(ui.m_LoadedAssetBundles.ContainsKey("dep"));

        Collect();
        Assert.False(w.IsAlive);
        // The collection alone changes no bookkeeping. This call queues main for deletion and
        // drops its map entry; dep goes from 2 to 1 and stays, as main2 still needs it.
        weak.checkGC(false);
        Assert.True(ui.toDelAsset.ContainsKey("main"));
        Assert.False(weak.assetsMap["ui"].ContainsKey("main"));
        Assert.Equal(1, weak.GetDependenceReferenceCount("ui", "dep"));
        Assert.False(ui.toDelAsset.ContainsKey("dep"));

        // With main2's asset gone as well, the count of dep falls from 1 to 0, and this is what
        // queues dep itself for deletion.
        held[0] = null;
        Collect();
        weak.checkGC(true);
        Assert.Equal(0, weak.GetDependenceReferenceCount("ui", "dep"));
        Assert.True(weak.isDependenceReferenceAccountZero("ui", "dep"));
        Assert.True(ui.toDelAsset.ContainsKey("dep"));
        rig.Step(2);
        Assert.Empty(ui.toDelAsset);
    }

    [Fact]
    public void Sprites_share_one_table_and_a_second_registration_doubles_the_counts()
    {
        using var rig = new ResRig();
        rig.Build("ui", Family());
        var weak = AssetsWeakMgr.Instance;
        var sprite = AssetLoader2.Instance.LoadUISprite("icons", "star")!;
        // The sprite was loaded through the UI call, yet it is found under "res", in upper case
        // and with another asset name: the bundle name without its case decides.
        Assert.Same(sprite, weak.getMainAssets("res", "ICONS", "anything", typeof(Sprite)));
        Assert.Same(sprite.texture, weak.getMainAssets("ui", "icons", "x", typeof(Texture2D)));

        var ui = AssetLoader2.Instance.uiLoader!;
        var a = ui.LoadAssetSync("main", "m", typeof(TextAsset));
        // Counts follow registrations, not bundles: the load gave dep 1, and filing the same asset
        // under a second name makes it 2.
        weak.setMainAssets("ui", "main", a, "m2", typeof(TextAsset));
        Assert.Equal(2, weak.GetDependenceReferenceCount("ui", "dep"));
        // One call takes back both registrations of main, from 2 straight to 0.
        weak.removeDependencesAndminusRefereceCount("main");
        Assert.Equal(0, weak.GetDependenceReferenceCount("ui", "dep"));
        GC.KeepAlive(a);
    }

    [Fact]
    public void Atlas_assets_are_kept_apart_by_asset_name()
    {
        using var rig = new ResRig();
        var weak = AssetsWeakMgr.Instance;
        var one = new TextAsset("one", "1");
        var two = new TextAsset("two", "2");
        // The two bundle names differ in case alone and count as one bundle. For these atlas names
        // the asset name picks the entry, so the second registration does not replace the first.
        weak.setMainAssets("ui", "atlas/Common", one, "one", typeof(TextAsset));
        weak.setMainAssets("ui", "atlas/common", two, "two", typeof(TextAsset));
        Assert.Same(one, weak.getMainAssets("ui", "atlas/common", "one", typeof(TextAsset)));
        Assert.Same(two, weak.getMainAssets("ui", "atlas/common", "two", typeof(TextAsset)));
        Assert.Equal(2, weak.GetDependenceReferenceCount("ui", "atlas/common"));
        Assert.Null(weak.getMainAssets("lua", "x", "y", typeof(TextAsset)));
    }

    [Theory]
    [InlineData(1024, AssetsWeakMgr.CHECK_INTERVAL_LOW_MEMORY_MS)]
    [InlineData(2048, AssetsWeakMgr.CHECK_INTERVAL_MS)]
    public void The_periodic_check_follows_the_device_memory_and_stops_on_dispose(int memory, uint interval)
    {
        using var rig = new ResRig();
        // The memory size and the timer count must be taken before Instance is first touched,
        // because creating the manager picks the interval and adds the timer.
        InitConfig.systemMemorySize = memory;
        int before = TimerManager2.Count;
        var weak = AssetsWeakMgr.Instance;
        Assert.Equal(interval, weak.checkInterval);
        Assert.Equal(before + 1, TimerManager2.Count);
        Assert.Contains("checkGCWrap", TimerManager2.timerlistinfo());
        AssetsWeakMgr.DisposeClass();
        Assert.Equal(before, TimerManager2.Count);
        Assert.DoesNotContain("checkGCWrap", TimerManager2.timerlistinfo());
        // This access builds a new manager, which the rig disposes of again at the end of the
        // test.
        Assert.NotSame(weak, AssetsWeakMgr.Instance);
    }

    [Fact]
    public void Low_memory_helpers_find_live_copies_under_the_kept_roots()
    {
        using var rig = new ResRig();
        var weak = AssetsWeakMgr.Instance;
        var root = new GameObject("nodestroy");
        var child = new GameObject("Panel(Clone)");
        child.transform.SetParent(root.transform);
        // The search takes the plain name "Panel" and finds the object that carries the "(Clone)"
        // suffix.
        Assert.Same(child, weak.FindInAnyScene("Panel"));
        Assert.Null(weak.FindInAnyScene("Nothing"));
        Assert.Null(weak.findInObject("NoSuchRoot", "Panel"));
    }
}
