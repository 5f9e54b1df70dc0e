/*
 * Checks scene replacement and local web requests, two services that accept work at once and
 * finish it in a later host.Step. Scenes are registered as builder callbacks, loaded by name and
 * then inspected through SceneManager and GameObject.Find. Requests are sent together, completed
 * by one step, and report failure through their error property instead of throwing.
 */
using SlideOut.Engine.Assets;
using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.Tests.Assets;

public class SceneAndWebTests
{
    [Fact]
    public void Replacing_a_scene_destroys_its_roots_but_keeps_marked_ones_and_additive_adds()
    {
        using var kit = new AssetTestKit();
        var host = new HeadlessHost();
        SceneRegistry.Register("A", s => new GameObject("a-root"));
        SceneRegistry.Register("B", s => new GameObject("b-root"));
        var keep = new GameObject("keeper");
        SceneManager.DontDestroyOnLoad(keep);
        var loose = new GameObject("loose");

        Assert.True(SceneManager.LoadScene("A", LoadSceneMode.Single));
        host.Step();
        Assert.True(loose.destroyed);
        Assert.False(keep.destroyed);
        // A single root proves that the kept object is not counted among the roots of the new
        // scene.
        var aRoot = Assert.Single(SceneManager.GetSceneAt(0).GetRootGameObjects());
        Assert.Equal("a-root", aRoot.name);

        var op = SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive)!;
        // The builder must not have run yet: the operation completes, and b-root appears, only
        // with the next step.
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("b-root"));
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.NotNull(GameObject.Find("b-root"));
        Assert.False(aRoot.destroyed);

        // Without a mode the load replaces: both open scenes go and the count drops from 2 to 1,
        // while the marked object outlives a second replacement.
        SceneManager.LoadScene("B");
        host.Step();
        Assert.True(aRoot.destroyed);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.False(keep.destroyed);

        // An unknown name is reported by the return value, false or null, and by a logged error
        // that quotes it.
        Assert.False(SceneManager.LoadScene("nowhere"));
        Assert.Null(SceneManager.LoadSceneAsync("nowhere"));
        Assert.Contains(kit.Errors, e => e.Contains("'nowhere'"));
    }

    [Fact]
    public void Web_requests_serve_local_files_and_refuse_other_schemes()
    {
        using var kit = new AssetTestKit();
        var host = new HeadlessHost();
        var text = kit.Path_("hello.txt");
        File.WriteAllText(text, "hi there");
        var mp3 = kit.Path_("tone.mp3");
        File.WriteAllBytes(mp3, AssetTestKit.SilentMp3(3));

        var get = WebRequest.Get(new Uri(text).AbsoluteUri);
        var audio = WebRequest.GetAudioClip(new Uri(mp3).AbsoluteUri, AudioType.MPEG);
        var remote = WebRequest.Get("http://127.0.0.1:1/x");
        var gone = WebRequest.Get(new Uri(kit.Path_("gone.txt")).AbsoluteUri);
        foreach (var r in new[] { get, audio, remote, gone }) r.SendWebRequest();
        Assert.False(get.isDone);
        host.Step();

        Assert.True(get.isDone);
        Assert.Null(get.error);
        Assert.Equal("hi there", get.text);
        Assert.Null(audio.error);
        Assert.Equal(44100, audio.audioClip!.frequency);
        Assert.Contains("only file:// URLs", remote.error);
        Assert.Null(remote.data);
        Assert.Contains("does not exist", gone.error);
    }
}
