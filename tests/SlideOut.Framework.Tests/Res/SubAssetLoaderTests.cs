/*
 * Checks how the bundles of the ui family are located, loaded, kept and unloaded through
 * AssetLoader2 and its uiLoader. A test makes a ResRig, builds the bundles into the package folder
 * and only then reads AssetLoader2.Instance, because the manifest has to be on disk by that time.
 * Unloading has two stages: UnloadAssetBundle queues a name in toDelAsset, and later frames,
 * driven by rig.Step, do the work. The lookup tests put copies of one bundle in several folders
 * and compare the path chosen.
 */
using SlideOut.Bundler;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Framework;
using SlideOut.Framework.Res;

namespace SlideOut.Framework.Tests.Res;

public class SubAssetLoaderTests
{
    /// <summary>
    /// panel.bin is the one bundle with a dependency, lonely has none, and the last entry supplies
    /// a shader under the name loaderShader looks for. Each call builds a new list, so a test may
    /// change its own.
    /// </summary>
    private static List<BundleSource> Family() => new()
    {
        ResRig.Texts("common", "shared"),
        ResRig.Texts("panel.bin", "title").DependsOn("common"),
        ResRig.Texts("lonely", "x"),
        new BundleSource(SubAssetLoader.SHADER_BUNDLE).Add("flat", BundleAssetKind.Shader, System.Text.Encoding.UTF8.GetBytes("void main() { }"), ".glsl"),
    };

    [Fact]
    public void The_facade_reads_the_ui_manifest_and_loads_assets_with_their_dependencies()
    {
        using var rig = new ResRig();
        rig.Build("ui", Family());
        // Listening must begin before the first read of Instance, since that read loads the
        // manifest and raises the event.
        rig.Listen(AssetLoader2.LOAD_MANIFEST_READY);
        var ui = AssetLoader2.Instance.uiLoader!;
        Assert.NotNull(ui.m_Manifest);
        Assert.Equal(rig.Package("ui"), ui.pkgResBase);
        Assert.Equal(FileUtilNew.GetPersisitPath() + "/res/ui/", ui.localResBase);
        // The event is checked after a dispatcher update, and Assert.Single also proves that it
        // was raised just once, with the family name as its argument.
        EventDispatcher.OnUpdate();
        Assert.Equal(new object[] { "ui" }, Assert.Single(rig.Events).args);

        var text = (TextAsset)AssetLoader2.Instance.LoadAssetSync("panel.bin", "title", typeof(TextAsset))!;
        Assert.Equal("text of panel.bin/title", text.text);
        Assert.True(ui.m_LoadedAssetBundles.ContainsKey("common"));
        Assert.Equal(new[] { "common" }, ui.GetDepends("panel.bin"));
        // A bundle without dependencies yields null, not an empty array, so callers must test for
        // null before looping.
        Assert.Null(ui.GetDepends("lonely"));
        // Asking panel.bin for a name it does not hold still returns its one asset, the same
        // instance as before. The same kind of request to lonely returns null and logs an error,
        // so the fallback does not hold for every bundle.
        Assert.Same(text, AssetLoader2.Instance.LoadAssetSync("panel.bin", "other", typeof(TextAsset)));
        Assert.Null(AssetLoader2.Instance.LoadAssetSync("lonely", "missing", typeof(TextAsset)));
        Assert.True(rig.Logged(LogLevel.ERROR, "load sprite failed:lonely,sprite:missing"));
    }

    [Fact]
    public void Without_a_manifest_the_family_logs_it_and_refuses_synchronous_loads()
    {
        using var rig = new ResRig();
        var ui = AssetLoader2.Instance.uiLoader!;
        Assert.Null(ui.m_Manifest);
        // The manifest file bears the family's own name, which is why the logged path is the
        // package folder followed by ui.
        Assert.True(rig.Logged(LogLevel.ERROR, "LoadManifest fail:ui," + rig.Package("ui") + "ui"));
        Assert.Null(ui.LoadAssetSync("panel.bin", "title", typeof(TextAsset)));
        // Without a manifest this call must return normally and leave only the logged error.
        ui.LoadDependenciesSync("panel.bin");
        Assert.True(rig.Logged(LogLevel.ERROR, SubAssetLoader.NO_MANIFEST_ERROR));
    }

    [Fact]
    public void A_released_bundle_is_revived_without_reloading_and_the_unload_routine_skips_it()
    {
        using var rig = new ResRig();
        rig.Build("ui", Family());
        var ui = AssetLoader2.Instance.uiLoader!;
        var bundle = ui.LoadAssetBundleInternalSync("lonely", false)!;
        // This only queues the bundle; the second argument is kept on the queue entry as
        // isUnloadLoadedAssets until a frame acts on it.
        ui.UnloadAssetBundle("lonely", true);
        Assert.True(ui.toDelAsset.ContainsKey("lonely"));
        Assert.True(ui.GetToDelAssetBundle("lonely")!.isUnloadLoadedAssets);

        // Loading a queued name takes it off the queue and returns the bundle still in memory. The
        // same three frames that leave it loaded here do unload it further down, so the wait is
        // long enough to prove the point.
        Assert.Same(bundle, ui.LoadAssetBundleInternalSync("lonely", false));
        Assert.False(ui.toDelAsset.ContainsKey("lonely"));
        rig.Step(3);
        Assert.False(bundle.isUnloaded);

        ui.UnloadAssetBundle("lonely", false);
        rig.Step(3);
        Assert.True(bundle.isUnloaded);
        Assert.False(ui.m_LoadedAssetBundles.ContainsKey("lonely"));
    }

    [Fact]
    public void Released_bundles_are_unloaded_one_per_frame_unless_urgent()
    {
        using var rig = new ResRig();
        rig.Build("ui", Family());
        var ui = AssetLoader2.Instance.uiLoader!;
        var a = ui.LoadAssetBundleInternalSync("lonely", false)!;
        var b = ui.LoadAssetBundleInternalSync("common", false)!;
        ui.UnloadAssetBundle("lonely", false);
        ui.UnloadAssetBundle("common", false);
        rig.Step();
        // The count is checked instead of a particular bundle, so the test does not depend on
        // which of the two goes first.
        Assert.Equal(1, new[] { a, b }.Count(x => x.isUnloaded));
        rig.Step();
        Assert.True(a.isUnloaded && b.isUnloaded);

        var c = ui.LoadAssetBundleInternalSync("lonely", false)!;
        var d = ui.LoadAssetBundleInternalSync("common", false)!;
        ui.UnloadAssetBundle("lonely", false);
        ui.UnloadAssetBundle("common", false);
        // Urgent lifts the limit of one per frame, so both go in a single step. The flag then
        // falls back to false without the caller clearing it, which is checked one step later.
        AssetsWeakMgr.Instance.Urgent = true;
        rig.Step();
        Assert.True(c.isUnloaded && d.isUnloaded);
        rig.Step();
        Assert.False(AssetsWeakMgr.Instance.Urgent);
    }

    [Fact]
    public void Preloaded_bundles_survive_unloading_and_the_shader_bundle_is_preloaded()
    {
        using var rig = new ResRig();
        rig.Build("ui", Family(), records: true);
        var ui = AssetLoader2.Instance.uiLoader!;
        var bundle = ui.PreloadSync("panel.bin")!;
        Assert.True(ui.preloadAssetBundles.ContainsKey("panel.bin"));
        // A preloaded bundle stays loaded even when its release asks for the loaded assets to go
        // too.
        ui.UnloadAssetBundle("panel.bin", true);
        rig.Step(3);
        Assert.False(bundle.isUnloaded);
        Assert.True(ui.CheckHasPreload("panel.bin"));
        // Preloading panel.bin also marks its dependency as preloaded, so common cannot be
        // unloaded from under it.
        Assert.True(ui.CheckHasPreload("common"));

        // The shader can be fetched by name once this has loaded the shader bundle, which also
        // joins the preloaded set.
        ui.loaderShader();
        Assert.Equal("flat", ui.GetPreloadShader("flat")!.name);
        Assert.True(ui.preloadAssetBundles.ContainsKey(SubAssetLoader.SHADER_BUNDLE));
        Assert.Null(ui.PreloadSync("nowhere"));
    }

    [Fact]
    public void The_debug_override_reads_synchronous_and_asynchronous_copies_from_different_folders()
    {
        using var rig = new ResRig();
        rig.Build("ui", Family());
        var ui = AssetLoader2.Instance.uiLoader!;
        var persist = FileUtilNew.GetPersisitPath();
        // The two folders differ only by the res segment: synchronous lookups read
        // persistent/res/ui, asynchronous ones persistent/ui.
        var syncCopy = persist + "/res/ui/lonely";
        var asyncCopy = persist + "/ui/lonely";
        Directory.CreateDirectory(Path.GetDirectoryName(syncCopy)!);
        Directory.CreateDirectory(Path.GetDirectoryName(asyncCopy)!);
        // The lookup depends on which files exist, so real copies are made here and deleted step
        // by step below to bring out the next choice.
        File.Copy(rig.Package("ui") + "lonely", syncCopy);
        File.Copy(rig.Package("ui") + "lonely", asyncCopy);

        AssetLoader2.debugRes = true;
        Assert.Equal(syncCopy, ui.GetSyncAssetUrl("lonely", out var pos));
        Assert.Equal(VerData.ResPos.LOCAL, pos);
        Assert.Equal(asyncCopy, ui.GetAssetUrl("lonely", out pos));
        Assert.Equal(VerData.ResPos.LOCAL, pos);
        File.Delete(asyncCopy);
        // Without the asynchronous copy the persistent family folder (persistent/res/ui) is the next choice.
        Assert.Equal(ui.localResBase + "lonely", ui.GetAssetUrl("lonely", out pos));
        // With the override off, the synchronous lookup still prefers the persistent copy, now
        // named through localFileBase; once that copy is deleted it falls back to the package.
        AssetLoader2.debugRes = false;
        Assert.Equal(ui.localFileBase + "lonely", ui.GetSyncAssetUrl("lonely", out _));
        File.Delete(syncCopy);
        Assert.Equal(ui.pkgFileBase + "lonely", ui.GetSyncAssetUrl("lonely", out _));
    }

    /// <summary>
    /// The rows cover a climb out of the folder, an absolute path, a climb hidden behind a
    /// subfolder, a URL scheme and a drive prefix. A refused name gives an empty URL and a null
    /// bundle, not an exception.
    /// </summary>
    [Theory]
    [InlineData("../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("file://x")]
    [InlineData("c:evil")]
    public void Names_that_leave_the_family_folders_are_refused_before_any_file_access(string name)
    {
        using var rig = new ResRig();
        rig.Build("ui", Family());
        var ui = AssetLoader2.Instance.uiLoader!;
        // The override adds more folders to the lookup, so it is switched on to show that the
        // refusal holds for them as well.
        AssetLoader2.debugRes = true;
        Assert.Equal("", ui.GetSyncAssetUrl(name, out _));
        Assert.Equal("", ui.GetAssetUrl(name, out _));
        Assert.Null(ui.LoadAssetBundleInternalSync(name, false));
        Assert.True(rig.Logged(LogLevel.ERROR, "refused resource name '" + name + "'"));
        Assert.True(rig.Logged(LogLevel.ERROR, "failed to get url:" + name));
        // The pattern turns an empty result into null, so both null and "" pass and only a usable
        // path fails.
        Assert.Null(AssetLoader2.Instance.GetDataRealPath(name) is { Length: > 0 } p ? p : null);
    }

    [Fact]
    public void Manifest_names_that_leave_the_folder_are_refused_while_loading_dependencies()
    {
        using var rig = new ResRig();
        rig.Build("ui", Family());
        var ui = AssetLoader2.Instance.uiLoader!;
        // A manifest as a tampered download might carry it.
        var evil = new AssetBundleManifest();
        evil.Add("panel.bin", new[] { "../../../../secret" });
        ui.m_Manifest = evil;
        // Dependencies already worked out are held here; clearing them makes the next load consult
        // the replaced manifest.
        ui.m_Dependencies.Clear();
        // A refused dependency does not fail the bundle that names it: panel.bin still loads, and
        // the refused name is logged and left out of the loaded set.
        Assert.NotNull(ui.LoadAssetBundleInternalSync("panel.bin", true));
        Assert.True(rig.Logged(LogLevel.ERROR, "refused resource name '../../../../secret'"));
        Assert.False(ui.m_LoadedAssetBundles.ContainsKey("../../../../secret"));
    }

    [Fact]
    public void Variants_remap_to_the_best_active_one()
    {
        using var rig = new ResRig();
        rig.Build("ui", new List<BundleSource>
        {
            new BundleSource("skin") { Variant = "sd" }.AddText("x", "sd"),
            new BundleSource("skin") { Variant = "hd" }.AddText("x", "hd"),
            ResRig.Texts("user", "y").DependsOn("skin.sd"),
        });
        var ui = AssetLoader2.Instance.uiLoader!;
        // With no active variants set, the name comes back unchanged.
        Assert.Equal("skin.sd", ui.RemapVariantName("skin.sd"));
        // The order is the priority: hd stands first, so a request for skin.sd becomes skin.hd.
        ui.m_Variants = new[] { "hd", "sd" };
        Assert.Equal("skin.hd", ui.RemapVariantName("skin.sd"));
        // The remapping applies to dependencies as well as to direct loads; user was built against
        // skin.sd and now gets skin.hd.
        Assert.Equal(new[] { "skin.hd" }, ui.GetDepends("user"));
        Assert.Equal("hd", ((TextAsset)ui.LoadAssetSync("skin.sd", "x", typeof(TextAsset))!).text);
    }
}
