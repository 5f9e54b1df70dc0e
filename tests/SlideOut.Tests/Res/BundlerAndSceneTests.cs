/*
 * Runs the bundler command and the asset loaders against each other on real files, so that what
 * one writes the other has to read. The first test builds a small source folder into hashed files,
 * loads the version records written beside them, and follows a record through VerMgr to the file
 * and on to a loaded texture. The other two start the scene's loader with and without the ui
 * bundles and read the outcome from StatsReport lines. Each test opens a ResRig first, because the
 * paths that the command and the loaders use come from it.
 */
using SlideOut.Bundler;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Framework;
using SlideOut.Framework.Res;
using SlideOut.Framework.Tests.Res;
using SlideOut.Scene;

namespace SlideOut.Tests.Res;

public class BundlerAndSceneTests
{
    private static string RepoContent()
    {
        // Climbs from the test binaries' folder until a directory holds SlideOut.sln, then returns
        // its content subfolder without checking that it exists. Running out of parents throws.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SlideOut.sln"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Fact]
    public void The_command_builds_a_source_folder_into_hashed_files_with_version_records()
    {
        using var rig = new ResRig();
        var src = Path.Combine(rig.Root.Root, "src");
        Directory.CreateDirectory(src + "/common");
        File.WriteAllText(src + "/common/bundle.txt", "# shared\n");
        File.WriteAllText(src + "/common/hello.txt", "hi");
        Directory.CreateDirectory(src + "/hud");
        File.WriteAllText(src + "/hud/bundle.txt", "name hud.bin\ndepends common\n");
        File.WriteAllBytes(src + "/hud/icon.png", new Texture2D(2, 2).EncodeToPNG());
        var outDir = Path.Combine(rig.Root.Content, "0");
        var ver = Path.Combine(rig.Root.Persistent, "ver2.ini");
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "build", "--family", "ui", "--source", src, "--out", rig.Root.Content, "--hashed", "--ver", ver, "--sub", "2" }, output));
        Assert.Contains("built 2 bundles", output.ToString());
        // The file is a whole number of fixed-length records, and there are three of them although
        // two bundles were built.
        Assert.Equal(3 * VerData.DATA_LEN, new FileInfo(ver).Length);

        // Load has to follow the build, since the records it reads are the ones the command has
        // just written.
        VerMgr.Instance.Load();
        var key = CommonUtil.Md5Sum("ui/hud.bin");
        var rec = VerMgr.Instance.GetVerData("ui", "hud.bin")!;
        Assert.Equal((key, VerData.ResPos.ORIG, VerData.ResType.UI, 2), (rec.id, rec.pos, rec.tp, rec.sub));
        var path = VerMgr.Instance.GetSyncAssetUrl("ui", "hud.bin", out var pos);
        // A hashed file lies in a folder named by the first character of its key, and its name is
        // the key followed by the sub number, here 2.
        Assert.Equal(Platform.contentPath + "/" + key[..1] + "/" + key + "2", path);
        Assert.Equal(rec.ck, CommonUtil.Md5Sum(File.ReadAllBytes(path)));
        Assert.Equal(rec.len, (int)new FileInfo(path).Length);

        // The records lead the family to its hashed files.
        var ui = new SubAssetLoader { SubName = "ui", encryptPath = true };
        ui.Initialize();
        Assert.Equal(new[] { "common" }, ui.m_Manifest!.GetDirectDependencies("hud.bin"));
        Assert.NotNull(ui.LoadAssetSync("hud.bin", "icon", typeof(Texture2D)));
        ui.Dispose();

        // Main answers a failed build with exit code 1, while Run below lets the exception reach
        // the caller.
        Assert.Equal(1, Program.Main(new[] { "build", "--family", "lua", "--source", src, "--out", outDir }));
        // No source folder is called nowhere, so the dependency cannot be resolved.
        File.WriteAllText(src + "/hud/bundle.txt", "depends nowhere\n");
        Assert.Throws<ArgumentException>(() => Program.Run(new[] { "build", "--family", "ui", "--source", src, "--out", outDir }, output));
    }

    [Fact]
    public void The_app_scene_starts_with_the_ui_family_and_reports_it()
    {
        using var rig = new ResRig();
        Assert.Equal(0, Program.Run(new[] { "ui", "--content", RepoContent(), "--out", rig.Package("ui") }, new StringWriter()));
        var root = new GameObject("SlideOut");
        var stats = new StatsReport();
        var facade = LoaderInstaller.Build(root, stats);
        Assert.Same(AssetLoader2.Instance, facade);
        var lines = stats.Lines();
        Assert.Contains("ui_manifest=ok", lines);
        // The expected count and sizes come from PackBannerArt, so adding a banner pack needs no
        // change here.
        Assert.Contains("ui_bundles=" + PackBannerArt.Count, lines);
        for (int pack = 1; pack <= PackBannerArt.Count; pack++)
        {
            var banner = facade.LoadUISprite(PackBannerArt.BundleName(pack))!;
            Assert.Equal((PackBannerArt.Width, PackBannerArt.Height), (banner.texture.width, banner.texture.height));
        }
        Assert.False(rig.Logged(LogLevel.ERROR, ""));
    }

    [Fact]
    public void Without_bundles_the_scene_reports_the_missing_manifest()
    {
        // Nothing is built into the rig, and Build must still return and report zero bundles.
        using var rig = new ResRig();
        var stats = new StatsReport();
        LoaderInstaller.Build(new GameObject("SlideOut"), stats);
        Assert.Contains("ui_manifest=missing", stats.Lines());
        Assert.Contains("ui_bundles=0", stats.Lines());
    }
}
