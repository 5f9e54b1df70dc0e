using SlideOut.Engine.Audio;
using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.Tests;

/// <summary>The output sounds go to while the scene is built before its device is open.</summary>
public class DeferredAudioDeviceTests
{
    private static AudioClip Clip(string name) => new(name, new float[4410], 1, 44100);

    [Fact]
    public void Music_started_before_the_device_opens_plays_on_it_at_the_volume_set_meanwhile_and_follows_its_source()
    {
        EngineConsole.WriteToStandardError = false;
        using var host = new HeadlessHost();
        var deferred = new DeferredAudioDevice();
        AudioOutput.Device = deferred;
        var go = new GameObject("music");
        go.SetActive(false);
        var music = go.AddComponent<AudioSource>();
        music.clip = Clip("theme");
        music.loop = true;
        go.SetActive(true); // plays on enable, before there is a device
        music.volume = 0.25f;
        var click = go.AddComponent<AudioSource>();
        click.playOnAwake = false;
        click.PlayOneShot(Clip("click"));
        click.Stop();
        Assert.True(music.isPlaying);

        var device = new VoiceLog();
        deferred.Connect(device);
        AudioOutput.Device = device;

        // The stopped click never sounds; the music does, as set.
        Assert.Equal(("theme", 0.25f, true), Assert.Single(device.Voices).Value);
        music.volume = 0.5f;
        Assert.Equal(0.5f, Assert.Single(device.Voices).Value.volume);
        music.Stop();
        Assert.Empty(device.Voices);
        Assert.Throws<InvalidOperationException>(() => deferred.Connect(new VoiceLog()));
    }
}
