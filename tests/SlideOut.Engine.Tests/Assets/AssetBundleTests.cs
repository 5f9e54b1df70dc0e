/*
 * Builds bundles with AssetBundleWriter, or by hand as zip archives, and checks what AssetBundle
 * makes of them: typed loads, unloading, requests that finish in a later frame, and refusal of
 * damaged or lying files. The bundle tests create an AssetTestKit first, so that it hears each
 * error the load logs, and then a HeadlessHost before they load anything. Bad input is expected to
 * give null and an error line in kit.Errors, not an exception. The last two tests cover the
 * dependency manifest and shader support and need neither kit nor host.
 */
using SlideOut.Engine.Assets;
using SlideOut.Engine.Audio;
using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.Tests.Assets;

public class AssetBundleTests
{
    /// <summary>
    /// Layer 5, sorting order 7 and the child's position (1, 2, 0) are asserted again on the loaded
    /// template and its copy, so change them together.
    /// </summary>
    private const string TemplateJson =
        "{\"name\":\"Panel\",\"layer\":5,\"components\":[{\"type\":\"SlideOut.Engine.SpriteRenderer\",\"fields\":{\"sortingOrder\":7,\"color\":[1,0,0,1]}}]," +
        "\"children\":[{\"name\":\"Child\",\"position\":[1,2,0]}]}";

    private const string Glsl = "#version 330\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n";

    /// <summary>
    /// Puts one asset of each kind used here into a single file. The order of the calls matters:
    /// GetAllAssetNames is expected to list the names as they were added. The scene is kept apart
    /// from the assets, so it shows up in GetAllScenePaths and not in the count of six.
    /// </summary>
    private static string WriteSample(AssetTestKit kit, string file = "sample.ab")
    {
        var w = new AssetBundleWriter("sample");
        w.Add("red", BundleAssetKind.Texture, AssetTestKit.Png(4, 2, new Color(1, 0, 0, 1)), ".png");
        w.AddText("notes", "hello bundle");
        w.AddText("Panel", TemplateJson, BundleAssetKind.Template);
        w.AddText("flat", Glsl, BundleAssetKind.Shader);
        // The material names its shader "flat" instead of holding it, so it depends on the entry
        // above. Its colour has three numbers only; the test expects alpha 1 to be filled in.
        w.AddText("flatMat", "{\"shader\":\"flat\",\"floats\":{\"_Gloss\":0.5},\"colors\":{\"_Color\":[0,1,0]}}", BundleAssetKind.Material);
        w.Add("click", BundleAssetKind.Audio, AssetTestKit.SilentMp3(4), ".mp3");
        w.AddScene("Level1");
        var path = kit.Path_(file);
        w.Save(path);
        return path;
    }

    [Fact]
    public void Bundle_file_loads_every_kind_by_name_and_type()
    {
        using var kit = new AssetTestKit();
        _ = new HeadlessHost();
        var bundle = AssetBundle.LoadFromFile(WriteSample(kit))!;
        Assert.NotNull(bundle);
        Assert.Equal(new[] { "red", "notes", "Panel", "flat", "flatMat", "click" }, bundle.GetAllAssetNames());
        Assert.Equal(new[] { "Level1" }, bundle.GetAllScenePaths());

        var tex = bundle.LoadAsset<Texture2D>("red")!;
        Assert.Equal((4, 2), (tex.width, tex.height));
        // Pixel (3, 1) is the last column and last row of the 4 by 2 picture, so this fails if
        // only part of it was decoded.
        Assert.Equal(new Color(1, 0, 0, 1), tex.GetPixel(3, 1));
        // One stored picture answers to two types. The sprite must wrap the texture already
        // loaded, not a second decoded copy.
        var sprite = bundle.LoadAsset<Sprite>("red")!;
        Assert.Same(tex, sprite.texture);
        // Asking for the wrong type gives null without logging, as the empty error list at the end
        // confirms.
        Assert.Null(bundle.LoadAsset<TextAsset>("red"));
        // The asset was added as "notes": names are matched without regard to case.
        Assert.Equal("hello bundle", bundle.LoadAsset<TextAsset>("NOTES")!.text);

        var template = bundle.LoadAsset<GameObject>("Panel")!;
        // The template itself stays inactive, so it takes no part in the scene; only the copy made
        // from it is active.
        Assert.False(template.activeInHierarchy);
        Assert.Equal(5, template.layer);
        var copy = GameObject.Instantiate(template);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal(7, copy.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(new Vector3(1, 2, 0), copy.transform.Find("Child")!.localPosition);

        var shader = bundle.LoadAsset<Shader>("flat")!;
        Assert.True(shader.isSupported);
        // Loading the shader also makes it known to Shader.Find under its asset name, as the same
        // object.
        Assert.Same(shader, Shader.Find("flat"));
        var mat = bundle.LoadAsset<Material>("flatMat")!;
        Assert.Same(shader, mat.shader);
        Assert.Equal(0.5f, mat.GetFloat("_Gloss"));
        Assert.Equal(new Color(0, 1, 0, 1), mat.color);

        var clip = bundle.LoadAsset<AudioClip>("click")!;
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(2, clip.channels);
        Assert.True(clip.sampleCount > 0);
        Assert.All(clip.samples, s => Assert.Equal(0f, s));

        // Panel, flat and flatMat were written with AddText too, but their kind decides the type,
        // so "notes" is the only TextAsset.
        Assert.Equal("notes", ((TextAsset)Assert.Single(bundle.LoadAllAssets(typeof(TextAsset)))).name);
        // Six assets, one object for each: the sprite of "red" is not counted beside its texture.
        Assert.Equal(6, bundle.LoadAllAssets().Length);
        Assert.Equal(new object[] { tex, sprite }, bundle.LoadAssetWithSubAssets("red", typeof(object)));
        Assert.Empty(kit.Errors);
    }

    [Fact]
    public void Unloading_with_objects_destroys_templates_and_refuses_later_loads()
    {
        using var kit = new AssetTestKit();
        _ = new HeadlessHost();
        var path = WriteSample(kit);
        var a = AssetBundle.LoadFromFile(path)!;
        var keptTemplate = a.LoadAsset<GameObject>("Panel")!;
        var keptTexture = a.LoadAsset<Texture2D>("red")!;
        // Unload(false) closes the bundle but leaves the objects already loaded alive. Later loads
        // from it return null and log an error.
        a.Unload(false);
        Assert.False(keptTemplate.destroyed);
        Assert.Null(a.LoadAsset<Texture2D>("red"));
        Assert.Contains(kit.Errors, e => e.Contains("has been unloaded"));

        var b = AssetBundle.LoadFromFile(path)!;
        var template = b.LoadAsset<GameObject>("Panel")!;
        b.Unload(true);
        Assert.True(template.destroyed);
        // This texture came from the first bundle, so unloading the second one with its objects
        // must not touch it, although both were read from the same file.
        Assert.Equal(4, keptTexture.width);
        Assert.DoesNotContain(b, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Asynchronous_loads_finish_in_a_later_frame()
    {
        using var kit = new AssetTestKit();
        var host = new HeadlessHost();
        var req = AssetBundle.LoadFromFileAsync(WriteSample(kit));
        Assert.False(req.isDone);
        Assert.Equal(0f, req.progress);
        // Requests complete while the host steps a frame, so without this call isDone would stay
        // false.
        host.Step();
        Assert.True(req.isDone);
        Assert.Equal(1f, req.progress);
        var bundle = req.assetBundle!;

        var assetReq = bundle.LoadAssetAsync("notes", typeof(TextAsset));
        bool completed = false;
        // The handler is attached before the step that finishes the request, and must not have run
        // until then.
        assetReq.completed += _ => completed = true;
        Assert.False(assetReq.isDone);
        host.Step();
        Assert.True(completed);
        Assert.Equal("hello bundle", ((TextAsset)assetReq.asset!).text);

        // A missing file is no exception either: the request still finishes, with a null bundle
        // and an error naming the file.
        var missing = AssetBundle.LoadFromFileAsync(kit.Path_("nothing.ab"));
        host.Step();
        Assert.True(missing.isDone);
        Assert.Null(missing.assetBundle);
        Assert.Contains(kit.Errors, e => e.Contains("nothing.ab"));
    }

    [Theory]
    [InlineData("random")]
    [InlineData("truncated")]
    [InlineData("no-header")]
    [InlineData("bad-entry")]
    public void Damaged_bundle_files_are_refused_with_an_error_and_no_crash(string damage)
    {
        using var kit = new AssetTestKit();
        _ = new HeadlessHost();
        var good = File.ReadAllBytes(WriteSample(kit));
        var path = kit.Path_("damaged.ab");
        switch (damage)
        {
            case "random":
                var rnd = new byte[4096];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(7).NextBytes(rnd);
                File.WriteAllBytes(path, rnd);
                break;
            case "truncated":
                // A zip keeps its directory at the end, so the first half alone has entries but no
                // list of them.
                File.WriteAllBytes(path, good[..(good.Length / 2)]);
                break;
            case "no-header":
                using (var ms = new MemoryStream())
                {
                    // The archive writes its directory when disposed, so this using must end
                    // before the stream's bytes are taken. Leaving the stream open lets ToArray
                    // follow.
                    using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, true))
                        zip.CreateEntry("other.txt");
                    File.WriteAllBytes(path, ms.ToArray());
                }
                break;
            case "bad-entry":
                var w = new AssetBundleWriter("bad");
                // The container is valid here and only the picture's nine bytes are not a PNG, so
                // the fault appears when the asset is loaded, not when the bundle is opened.
                w.Add("broken", BundleAssetKind.Texture, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, ".png");
                w.AddText("fine", "still here");
                w.Save(path);
                break;
        }
        var bundle = AssetBundle.LoadFromFile(path);
        // One broken entry costs only that asset; its neighbour still loads. In the other cases
        // the whole file is refused.
        if (damage == "bad-entry")
        {
            Assert.NotNull(bundle);
            Assert.Null(bundle!.LoadAsset("broken"));
            Assert.Equal("still here", bundle.LoadAsset<TextAsset>("fine")!.text);
            Assert.Contains(kit.Errors, e => e.Contains("'broken'"));
        }
        else
        {
            Assert.Null(bundle);
            Assert.Contains(kit.Errors, e => e.Contains("damaged.ab"));
        }
    }

    /// <summary>
    /// Writes the archive without AssetBundleWriter, so the header can claim things the writer
    /// would not be asked for. The asset JSON goes in unescaped and unchecked, and may be malformed
    /// on purpose.
    /// </summary>
    private static byte[] HandMadeBundle(string assetJson, string entry, byte[] data)
    {
        using var ms = new MemoryStream();
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, true))
        {
            // The header's stream is closed before the next entry is opened, since a zip being
            // created allows only one open entry at a time.
            using (var h = zip.CreateEntry(BundleFormat.HeaderEntry).Open())
                h.Write(System.Text.Encoding.UTF8.GetBytes("{\"format\":\"" + BundleFormat.FormatTag + "\",\"name\":\"forged\",\"assets\":[" + assetJson + "]}"));
            using var e = zip.CreateEntry(entry, System.IO.Compression.CompressionLevel.SmallestSize).Open();
            e.Write(data);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The header is well formed, so the bundle opens and the refusal comes from LoadAsset. Without
    /// a declared size the limit of the kind applies: 4194304 bytes against 1048576. With one, the
    /// declared size binds, even for a small entry: 4096 bytes against 10.
    /// </summary>
    [Theory]
    // 4 MB of zeros packed into a few kilobytes, as a shader (1 MB at most), with and without a declared size.
    [InlineData("{\"name\":\"big\",\"type\":\"shader\",\"entry\":\"a\"}", 4 * 1024 * 1024, "may hold at most 1048576")]
    [InlineData("{\"name\":\"big\",\"type\":\"shader\",\"entry\":\"a\",\"size\":100}", 4 * 1024 * 1024, "the bundle's header 100")]
    [InlineData("{\"name\":\"big\",\"type\":\"text\",\"entry\":\"a\",\"size\":10}", 4096, "the bundle's header 10")]
    public void An_entry_that_inflates_beyond_its_header_or_its_kind_is_refused_unread(string asset, int bytes, string fault)
    {
        using var kit = new AssetTestKit();
        _ = new HeadlessHost();
        var bundle = AssetBundle.LoadFromMemory(HandMadeBundle(asset, "a", new byte[bytes]), "forged");
        Assert.NotNull(bundle);
        Assert.Null(bundle!.LoadAsset("big"));
        var line = Assert.Single(kit.Errors);
        Assert.Contains("'big'", line);
        Assert.Contains(fault, line);
    }

    /// <summary>
    /// Here the header alone is at fault, so the bundle is refused on opening, before an asset is
    /// asked for. The entry holds just 16 bytes, which shows that the claim is judged and not the
    /// data.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"big\",\"type\":\"texture\",\"entry\":\"a\",\"size\":400000000}", "may hold at most")]
    [InlineData("{\"name\":\"big\",\"type\":\"texture\",\"entry\":\"a\",\"size\":-1}", "not a whole number")]
    [InlineData("{\"name\":\"big\",\"type\":\"texture\",\"entry\":\"a\",\"size\":\"many\"}", "not a whole number")]
    [InlineData("{\"name\":\"big\",\"type\":\"texture\",\"type\":\"text\",\"entry\":\"a\"}", "Duplicate")]
    public void A_header_that_declares_an_impossible_size_refuses_the_bundle(string asset, string fault)
    {
        using var kit = new AssetTestKit();
        _ = new HeadlessHost();
        Assert.Null(AssetBundle.LoadFromMemory(HandMadeBundle(asset, "a", new byte[16]), "forged"));
        var line = Assert.Single(kit.Errors);
        Assert.Contains("forged", line);
        Assert.Contains(fault, line);
    }

    [Fact]
    public void Manifest_lists_dependencies_direct_and_all_and_variants()
    {
        var m = new AssetBundleManifest();
        m.Add("a", new[] { "b" });
        // This closes a circle: a needs b, and b needs a. Collecting all dependencies must still
        // end and must leave out the bundle asked about: a gives b, c and b gives c, a.
        m.Add("b", new[] { "c", "a" });
        m.Add("c");
        m.Add("skin.hd", hasVariant: true);
        // The queries run on a manifest written to JSON and parsed back, so they check the stored
        // form as well.
        var back = AssetBundleManifest.Parse(m.ToJson());
        Assert.Equal(new[] { "a", "b", "c", "skin.hd" }, back.GetAllAssetBundles());
        Assert.Equal(new[] { "b" }, back.GetDirectDependencies("a"));
        Assert.Equal(new[] { "b", "c" }, back.GetAllDependencies("a"));
        Assert.Equal(new[] { "c", "a" }, back.GetAllDependencies("b"));
        Assert.Equal(new[] { "skin.hd" }, back.GetAllAssetBundlesWithVariant());
        Assert.Empty(back.GetAllDependencies("unknown"));
        Assert.Throws<InvalidDataException>(() => AssetBundleManifest.Parse("{\"bundles\":[{\"name\":\"x\"},{\"name\":\"x\"}]}"));
    }

    [Fact]
    public void Shader_support_asks_the_installed_compiler_or_parses_minimally()
    {
        // With no compiler installed, the source is only parsed minimally: an unclosed brace or an
        // empty source is enough to fail.
        Shader.Compiler = null;
        Assert.True(new Shader("ok-" + Guid.NewGuid(), Glsl).isSupported);
        Assert.False(new Shader("broken-" + Guid.NewGuid(), "void main() { ").isSupported);
        Assert.False(new Shader("empty-" + Guid.NewGuid(), "").isSupported);
        // Once a compiler is installed its answer decides: the last source has closed braces but
        // no "vec4", so it is refused.
        Shader.Compiler = src => src.Contains("vec4");
        Assert.True(new Shader("c1-" + Guid.NewGuid(), Glsl).isSupported);
        Assert.False(new Shader("c2-" + Guid.NewGuid(), "void main() {}").isSupported);
    }
}
