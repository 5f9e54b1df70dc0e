/*
 * Drives AssetLoader2 through its calls for bundle assets, scenes, UI templates, raw textures,
 * shaders and audio, and checks the service binding made at start-up. Each test opens a ResRig
 * first, because the loader, the version data and the event dispatcher are shared singletons that
 * the rig resets. The absent-bundle tests go through ResWithout, which builds a family and deletes
 * one record, and later ReportDownloaded, which restores that record and raises the completion
 * event. Asynchronous results are awaited by stepping frames in bounded loops, so a load that
 * never finishes ends in a failed assertion, not a hang.
 */
using SlideOut.Bundler;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Engine.Audio;
using SlideOut.Framework;
using SlideOut.Framework.Res;
using SlideOut.Framework.Startup;

namespace SlideOut.Framework.Tests.Res;

public class AssetLoader2Tests
{
    private const string PanelTemplate = "{\"name\":\"Panel\",\"ui\":true,\"children\":[{\"name\":\"Title\",\"ui\":true}]}";

    /// <summary>
    /// Either bundle can be the absent one; the other then serves as the unrelated name in a
    /// completion event.
    /// </summary>
    private static List<BundleSource> ResFamily() => new() { ResRig.Texts("maps/meadow", "info"), ResRig.Texts("far", "f") };

    /// <summary>The "res" family with version data that knows every bundle except <paramref name="absent"/>.</summary>
    private static SubAssetLoader ResWithout(ResRig rig, string absent)
    {
        // Build loads the records as well, so there is one to delete next. The bundle file stays
        // in the package folder: the missing record alone makes the bundle count as absent.
        rig.Build("res", ResFamily(), records: true);
        VerMgr.Instance.DelVerById(VerMgr.Instance.GetBundleKey("res", absent));
        var res = AssetLoader2.Instance.resLoader!;
        res.Initialize();
        return res;
    }

    /// <summary>
    /// Plays the downloader's part. The record is stored before the event goes out, because
    /// handlers run inside the dispatch and must already find the bundle known.
    /// </summary>
    private static void ReportDownloaded(string bundle)
    {
        var key = VerMgr.Instance.GetBundleKey("res", bundle);
        VerMgr.Instance.UpdateVerDb(new VerData { id = key, ck = key, pos = VerData.ResPos.ORIG });
        EventDispatcher.DispatchEvent(ResEventType.FIRST_LOAD_COMPLETE, bundle);
    }

    [Fact]
    public void Loads_of_absent_bundles_wait_for_their_download_and_start_in_call_order()
    {
        using var rig = new ResRig();
        ResWithout(rig, "far");
        rig.Listen(ResEventType.ADD_TO_FIRST_LOAD);
        var facade = AssetLoader2.Instance;
        var got = new List<string>();
        // No operation starts here, so there is no id to return: -1 is the answer, and the
        // callback is parked in firstLoadDataDict under the bundle's name.
        Assert.Equal(-1, facade.LoadAsset("far", "f", typeof(TextAsset), (a, p) => got.Add("one"), null));
        Assert.Equal(-1, facade.LoadAsset("far", "f", typeof(TextAsset), (a, p) => got.Add("two"), null));
        // This call also returns -1, but it must not add to the two requests for "far", and the
        // final comparison has no room for "never".
        Assert.Equal(-1, facade.LoadAsset("", "f", typeof(TextAsset), (a, p) => got.Add("never"), null));
        Assert.Equal(2, rig.Events.Count(e => (string)e.args[0]! == "far"));
        Assert.Equal(2, facade.firstLoadDataDict!["far"].Count);

        // Handlers have to match the bundle name in the event: the completion of another bundle
        // leaves both parked requests in place.
        EventDispatcher.DispatchEvent(ResEventType.FIRST_LOAD_COMPLETE, "maps/meadow");
        Assert.Equal(2, facade.firstLoadDataDict["far"].Count);
        // The parked entry is removed within the dispatch, before a frame is stepped; the
        // callbacks then get up to ten frames. The final comparison also checks their order.
        ReportDownloaded("far");
        Assert.False(facade.firstLoadDataDict.ContainsKey("far"));
        for (int i = 0; i < 10 && got.Count < 2; i++) rig.Step();
        Assert.Equal(new[] { "one", "two" }, got);

        AppConfig.useOutsideResource = true;
        Assert.True(facade.CheckAssetInLocal("anything"));
    }

    [Fact]
    public void A_scene_of_an_absent_bundle_shows_the_download_notice_and_loads_when_reported()
    {
        using var rig = new ResRig();
        SceneRegistry.Register("Meadow", s => new GameObject("meadow-root"));
        ResWithout(rig, "maps/meadow");
        rig.Listen(UIEventType.SHOW_DOWNLOAD_MAP_TIPS);
        rig.Listen(ResEventType.LOAD_SCENE_COMPLETE);
        var data = new LoadSceneData { assetBundleName = "maps/meadow", sceneName = "Meadow", isAddtive = true };
        AssetLoader2.Instance.LoadScene(data);
        // The dispatcher is updated by hand before Events is read, and again after each step
        // below, so the test holds whether an event is raised at once or on an update.
        EventDispatcher.OnUpdate();
        Assert.Equal(new object[] { "maps/meadow" }, Assert.Single(rig.Events).args);

        // Four frames after an unrelated completion must not bring the scene up; without this
        // check a loader that ignored the event's bundle name would pass.
        EventDispatcher.DispatchEvent(ResEventType.FIRST_LOAD_COMPLETE, "far");
        rig.Step(4);
        Assert.Null(GameObject.Find("meadow-root"));
        ReportDownloaded("maps/meadow");
        // The notice already fills Events[0], so a second entry means that the scene event has
        // arrived.
        for (int i = 0; i < 10 && rig.Events.Count < 2; i++)
        {
            rig.Step();
            EventDispatcher.OnUpdate();
        }
        Assert.NotNull(GameObject.Find("meadow-root"));
        var done = rig.Events[1];
        Assert.Equal(ResEventType.LOAD_SCENE_COMPLETE, done.type);
        Assert.Equal(true, done.args[0]);
        // The event carries the same request object that was passed to LoadScene, so a listener
        // can recognise its own request by reference.
        Assert.Same(data, done.args[1]);
    }

    [Fact]
    public void Ui_templates_are_copied_with_a_reference_to_their_source()
    {
        using var rig = new ResRig();
        rig.Build("ui", new List<BundleSource> { new BundleSource("panel").Add("Panel", BundleAssetKind.Template, System.Text.Encoding.UTF8.GetBytes(PanelTemplate), ".prefab") });
        var parent = new GameObject("Canvas", true);
        var copy = AssetLoader2.Instance.LoadUI("panel", "Panel", typeof(GameObject), parent.transform)!;
        Assert.Equal("Panel(Clone)", copy.name);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.True(copy.activeInHierarchy);
        // The copy is active while its template stays inactive. PrefabReference links the two, and
        // the checks below use it to tell whether the same template was reused.
        var template = copy.GetComponent<PrefabReference>()!.prefab!;
        Assert.False(template.activeInHierarchy);
        Assert.NotNull(copy.transform.Find("Title"));
        // Unlike LoadUI, the adapter's loadUIObject hands out the template itself, not a copy.
        Assert.Same(template, AssetLoaderAdapter.Instance.loadUIObject("panel", "Panel", typeof(GameObject)));
        // One main asset per bundle: a live template answers for its bundle whatever name is asked.
        Assert.Same(template, AssetLoader2.Instance.LoadUI("panel", "Other", typeof(GameObject))!.GetComponent<PrefabReference>()!.prefab);
        Assert.Null(AssetLoader2.Instance.LoadUI("nobundle", "Panel", typeof(GameObject)));
    }

    [Fact]
    public void Raw_textures_are_read_once_and_names_outside_the_content_are_refused()
    {
        using var rig = new ResRig();
        // The sides differ, so a mix-up of width and height would show in the size check.
        File.WriteAllBytes(Path.Combine(Platform.contentPath, "splash.png"), new Texture2D(3, 2).EncodeToPNG());
        var facade = AssetLoader2.Instance;
        var tex = facade.LoadUIRawTextureOutSide("splash.png")!;
        Assert.Equal((3, 2), (tex.width, tex.height));
        Assert.Same(tex, facade.LoadUIRawTextureOutSide("splash.png"));
        Assert.Null(facade.LoadUIRawTextureOutSide("missing.png"));
        // A name that climbs out of the content folder gives null just as a missing file does; the
        // logged error is what tells the two apart.
        Assert.Null(facade.LoadUIRawTextureOutSide("../LocalFile/secret.png"));
        Assert.True(rig.Logged(LogLevel.ERROR, "refused resource name '../LocalFile/secret.png'"));
        // These names lead to the content folder itself instead of a file in it, once a backslash
        // is taken as a separator too.
        foreach (var folderItself in new[] { ".", "./", "./.", ".\\" })
        {
            Assert.Null(facade.LoadUIRawTextureOutSide(folderItself));
            Assert.True(rig.Logged(LogLevel.ERROR, "refused resource name '" + folderItself + "'"));
        }
        AppConfig.isLowMemroy = true;
        // The texture cached by the earlier calls has to go first, or it could answer both loads.
        // In low-memory mode two loads then give two separate textures.
        facade.outsideRawTextureDict = null;
        Assert.NotSame(facade.LoadUIRawTextureOutSide("splash.png"), facade.LoadUIRawTextureOutSide("splash.png"));
    }

    [Fact]
    public void Shaders_are_found_once_by_name_and_replaced_on_renderers()
    {
        using var rig = new ResRig();
        var facade = AssetLoader2.Instance;
        // A GUID in the name makes the first lookup a certain miss, whatever shaders other tests
        // have created.
        var name = "test/flat-" + Guid.NewGuid().ToString("N");
        Assert.Null(facade.GetShader(name));
        var shader = new Shader(name, "void main() { }");
        // The shader exists by now, but the earlier miss was stored under its name and still
        // answers. This is why the table is cleared before ReplaceShader is called.
        Assert.Null(facade.GetShader(name));
        Assert.True(facade.shaders.ContainsKey(name));

        var other = new Shader("other-" + name, "void main() { }");
        var go = new GameObject("model");
        var r = go.AddComponent<MeshRenderer>();
        // The second material already uses the target shader and must come through unchanged,
        // while the first one is switched.
        r.sharedMaterials = new[] { new Material(shader), new Material(other) };
        facade.shaders.Clear();
        facade.ReplaceShader(go, shader.name, other.name);
        Assert.All(r.sharedMaterials, m => Assert.Same(other, m.shader));
        Assert.True(AssetLoader2.CheckShader(other, other.name));
        GC.KeepAlive(shader);
    }

    [Fact]
    public void Queued_audio_loads_are_decoded_and_delivered()
    {
        using var rig = new ResRig();
        var mp3 = Path.Combine(rig.Root.Root, "tone.mp3");
        // One frame is four header bytes followed by 413 zeros; the file is three such frames in a
        // row, 1251 bytes.
        var frame = new byte[417];
        (frame[0], frame[1], frame[2], frame[3]) = ((byte)0xFF, (byte)0xFB, (byte)0x90, (byte)0x44);
        File.WriteAllBytes(mp3, frame.Concat(frame).Concat(frame).ToArray());
        var facade = AssetLoader2.Instance;
        object? clip = null;
        object?[]? back = null;
        facade.LoadAudio(mp3, (a, p) => { clip = a; back = p; }, new object[] { "tag" });
        bool failedCalled = false;
        // A failed load still calls back, with null in place of the clip, so callers must test for
        // null. It has to leave loadQueue too, as the last check shows.
        facade.LoadAudio(Path.Combine(rig.Root.Root, "absent.mp3"), (a, p) => failedCalled = a == null, null);
        for (int i = 0; i < 5 && (clip == null || !failedCalled); i++) rig.Step();
        Assert.IsType<AudioClip>(clip);
        Assert.Equal(new object[] { "tag" }, back);
        Assert.True(failedCalled);
        Assert.True(rig.Logged(LogLevel.WARNING, "load audio error:"));
        Assert.Empty(facade.loadQueue);
    }

    [Fact]
    public void The_start_up_component_binds_the_asset_loader_service()
    {
        using var rig = new ResRig();
        // A binding made earlier would satisfy the assertion below by itself; with it removed,
        // adding InitConfig has to create it.
        InjectorFactory.Instance.BindCache.Remove(typeof(IAssetLoader));
        new GameObject("Framework").AddComponent<InitConfig>();
        Assert.Equal(typeof(AssetLoaderAdapter), InjectorFactory.Instance.BindCache[typeof(IAssetLoader)]);
        Assert.False(AssetLoaderAdapter.Instance.CheckAssetInLocal("nowhere"));
        Assert.True(AssetLoaderAdapter.Instance.CheckAssetInLocal(""));
    }
}
