namespace SlideOut.Engine.Audio;

/// <summary>
/// The sound output. Voices are numbered by the device; a device without hardware accepts every call and
/// stays silent.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when no audio hardware was found: calls succeed and make no sound.</summary>
    bool IsReady { get; }

    /// <summary>Starts a clip; returns a voice id (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Called once per frame (streams, finished voices).</summary>
    void Update();
}
