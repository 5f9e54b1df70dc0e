/*
 * Checks how an AudioSource drives the output device: which voices it starts, how loud they are
 * and when they end. The first test swaps in a VoiceLog as AudioOutput.Device and reads its live
 * voices after each change to the source. The second keeps the host's silent device and reads the
 * names it has played.
 */
using SlideOut.Engine.Audio;
using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.Tests;

public class AudioSourceTests
{
    private static AudioClip Clip(string name) => new(name, new float[4410], 1, 44100);

    [Fact]
    public void Play_one_shots_volume_mute_and_disable()
    {
        EngineConsole.WriteToStandardError = false;
        using var host = new HeadlessHost();
        var device = new VoiceLog();
        AudioOutput.Device = device;
        var go = new GameObject("music");
        // The object is switched off first so that clip, loop and volume are set before enabling
        // starts playback.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = Clip("theme");
        src.loop = true;
        src.volume = 0.5f;
        go.SetActive(true); // plays on enable
        Assert.True(src.isPlaying);
        Assert.Equal(("theme", 0.5f, true), Assert.Single(device.Voices).Value);

        src.PlayOneShot(Clip("click"), 0.5f);
        src.PlayOneShot(Clip("click"), 1f);
        Assert.Equal(3, device.Voices.Count);
        // A one-shot's loudness is its own scale times the source volume: 0.5 x 0.5 = 0.25 and 1 x
        // 0.5 = 0.5. Order() makes the check independent of the voice order.
        Assert.Equal(new[] { 0.25f, 0.5f }, device.Voices.Values.Where(v => v.clip == "click").Select(v => v.volume).Order());

        src.mute = true;
        // Muting reaches voices already sounding; they stay in the log at volume 0 instead of
        // ending.
        Assert.All(device.Voices.Values, v => Assert.Equal(0f, v.volume));
        src.mute = false;
        src.volume = 2f; // clamped
        Assert.Equal(1f, src.volume);
        Assert.Equal(1f, device.Voices.Values.Single(v => v.clip == "theme").volume);

        src.Play(); // restarts the main clip, one-shots go on
        Assert.Single(device.Voices.Values, v => v.clip == "theme");
        Assert.Equal(3, device.Voices.Count);

        // Deactivation ends the one-shots along with the main clip, and an inactive source starts
        // no new voice.
        go.SetActive(false);
        Assert.Empty(device.Voices);
        Assert.False(src.isPlaying);
        src.PlayOneShot(Clip("click"));
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void Template_copy_carries_volume_and_mute_and_plays_on_its_own()
    {
        EngineConsole.WriteToStandardError = false;
        using var host = new HeadlessHost();
        var template = new GameObject("sfx");
        template.SetActive(false);
        var src = template.AddComponent<AudioSource>();
        src.volume = 0.3f;
        src.mute = true;
        src.playOnAwake = false;
        var copy = GameObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.Equal(0.3f, copy.volume);
        Assert.True(copy.mute);
        copy.gameObject.SetActive(true);
        copy.PlayOneShot(Clip("star"));
        // With playOnAwake off, activation adds nothing, so the one-shot is the only entry; a
        // muted source still hands its clip to the device.
        Assert.Equal(new[] { "star" }, host.SilentAudio.Played);
    }
}
