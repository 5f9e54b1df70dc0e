namespace SlideOut.Engine.Audio;

/// <summary>An audio device without output: it keeps track of voices and their durations so code sees
/// plausible playing states, but makes no sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, (double end, bool loop)> _voices = new();
    private int _next = 1;

    public bool IsReady => false;

    /// <summary>Every clip started, in order (tests read it).</summary>
    public List<string> Played { get; } = new();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add(clip.name);
        int id = _next++;
        _voices[id] = (Time.realtimeSinceStartupAsDouble + clip.length, loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.loop || Time.realtimeSinceStartupAsDouble < v.end);

    public void Update()
    {
    }
}
