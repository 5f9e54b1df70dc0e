using SlideOut.Engine.Audio;

namespace SlideOut.Engine.Tests;

/// <summary>A device that keeps each voice's clip, volume and loop flag; voices end only when stopped.</summary>
internal sealed class VoiceLog : IAudioDevice
{
    public readonly Dictionary<int, (string clip, float volume, bool loop)> Voices = new();
    private int _next = 1;
    public bool IsReady => true;
    public int Play(AudioClip clip, float volume, bool loop) { Voices[_next] = (clip.name, volume, loop); return _next++; }
    public void Stop(int voice) => Voices.Remove(voice);
    public void SetVolume(int voice, float volume) { if (Voices.TryGetValue(voice, out var v)) Voices[voice] = v with { volume = volume }; }
    public bool IsPlaying(int voice) => Voices.ContainsKey(voice);
    public void Update() { }
}
