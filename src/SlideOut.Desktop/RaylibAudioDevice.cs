using Raylib_cs;
using SlideOut.Engine;
using SlideOut.Engine.Audio;

namespace SlideOut.Desktop;

/// <summary>
/// Sound through raylib. One-shots play a sound of the clip, or an alias of it when the clip is already
/// sounding, so the same effect can overlap itself; looping clips stream from a ring over their samples, so
/// the loop point has no gap. Without a device <see cref="Open"/> returns a silent device instead.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int StreamFrames = 4096;

    private sealed class ClipSounds
    {
        public Sound master;
        public readonly List<Sound> aliases = new();
    }

    private sealed class Voice
    {
        public AudioClip clip = null!;
        public bool loop;
        public Sound sound;
        public AudioStream stream;
        public int cursor;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new();
    private readonly List<int> _finished = new();
    private short[] _chunk = new short[StreamFrames * 2];
    private int _next = 1;

    private RaylibAudioDevice()
    {
    }

    /// <summary>Opens the default output; when there is none, writes one line through <paramref name="log"/>
    /// and returns a silent device.</summary>
    public static IAudioDevice Open(Action<string> log)
    {
        bool ready = false;
        NativeOutput.WithoutStderr(() =>
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        });
        if (!ready)
        {
            log("Audio: no sound device found; playing silently.");
            return new SilentAudioDevice();
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        return new RaylibAudioDevice();
    }

    public bool IsReady => true;

    /// <summary>Voices started and not finished or stopped (the music's loop among them).</summary>
    public int Voices => _voices.Count;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice { clip = clip, loop = loop };
        if (loop)
        {
            v.stream = Raylib.LoadAudioStream((uint)clip.frequency, 16, (uint)clip.channels);
            Raylib.SetAudioStreamVolume(v.stream, volume);
            Feed(v);
            Feed(v);
            Raylib.PlayAudioStream(v.stream);
        }
        else
        {
            v.sound = FreeSound(clip);
            Raylib.SetSoundVolume(v.sound, volume);
            Raylib.PlaySound(v.sound);
        }
        int id = _next++;
        _voices[id] = v;
        return id;
    }

    private Sound FreeSound(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var cs))
        {
            cs = new ClipSounds();
            fixed (short* data = clip.samples)
            {
                var wave = new Wave { SampleCount = (uint)clip.sampleCount, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = data };
                cs.master = Raylib.LoadSoundFromWave(wave);
            }
            _clips[clip] = cs;
        }
        Sound chosen;
        if (!Raylib.IsSoundPlaying(cs.master)) chosen = cs.master;
        else
        {
            chosen = default;
            bool found = false;
            foreach (var a in cs.aliases)
                if (!Raylib.IsSoundPlaying(a)) { chosen = a; found = true; break; }
            if (!found)
            {
                chosen = Raylib.LoadSoundAlias(cs.master);
                cs.aliases.Add(chosen);
            }
        }
        // A sound taken over by a new voice ends the old voice that used it.
        foreach (var (id, v) in _voices)
            if (!v.loop && SameSound(v.sound, chosen)) _finished.Add(id);
        foreach (var id in _finished) _voices.Remove(id);
        _finished.Clear();
        return chosen;
    }

    private static bool SameSound(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    /// <summary>Queues the next ring of samples of a looping voice.</summary>
    private void Feed(Voice v)
    {
        var src = v.clip.samples;
        int ch = v.clip.channels, n = StreamFrames * ch;
        if (_chunk.Length < n) _chunk = new short[n];
        for (int i = 0; i < n; i++)
        {
            _chunk[i] = src[v.cursor];
            if (++v.cursor >= src.Length) v.cursor = 0;
        }
        fixed (short* p = _chunk) Raylib.UpdateAudioStream(v.stream, p, StreamFrames);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.loop)
        {
            Raylib.StopAudioStream(v.stream);
            Raylib.UnloadAudioStream(v.stream);
        }
        else Raylib.StopSound(v.sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.loop) Raylib.SetAudioStreamVolume(v.stream, volume);
        else Raylib.SetSoundVolume(v.sound, volume);
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.loop || Raylib.IsSoundPlaying(v.sound));

    public void Update()
    {
        foreach (var (id, v) in _voices)
        {
            if (v.loop)
            {
                // A stream has two buffers: refill at most both, even on a device that drains them at once.
                for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(v.stream); i++) Feed(v);
            }
            else if (!Raylib.IsSoundPlaying(v.sound)) _finished.Add(id);
        }
        if (_finished.Count == 0) return;
        foreach (var id in _finished) _voices.Remove(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var cs in _clips.Values)
        {
            foreach (var a in cs.aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.master);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
