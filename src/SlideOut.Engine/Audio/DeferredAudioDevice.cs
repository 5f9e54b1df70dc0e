namespace SlideOut.Engine.Audio;

/// <summary>
/// The sound output while the real one is not open yet (the scene is built while the window and its device open):
/// it remembers the voices started, stopped and turned up or down, and hands what still plays to the device it is
/// connected to, which from then on plays every call made through it. Sources keep the device they started a
/// voice on, so they go on reaching the real one through this.
/// </summary>
public sealed class DeferredAudioDevice : IAudioDevice
{
    private readonly object _gate = new();
    private readonly SortedDictionary<int, (AudioClip clip, float volume, bool loop)> _waiting = new();
    private readonly Dictionary<int, int> _voices = new();
    private IAudioDevice? _target;
    private int _next = 1;

    public bool IsReady
    {
        get { lock (_gate) return _target?.IsReady ?? false; }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_gate)
        {
            int id = _next++;
            if (_target == null) _waiting[id] = (clip, volume, loop);
            else _voices[id] = _target.Play(clip, volume, loop);
            return id;
        }
    }

    public void Stop(int voice)
    {
        lock (_gate)
        {
            if (_waiting.Remove(voice)) return;
            if (_voices.Remove(voice, out var v)) _target!.Stop(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (_gate)
        {
            if (_waiting.TryGetValue(voice, out var w)) _waiting[voice] = w with { volume = volume };
            else if (_voices.TryGetValue(voice, out var v)) _target!.SetVolume(v, volume);
        }
    }

    public bool IsPlaying(int voice)
    {
        lock (_gate)
        {
            if (_waiting.ContainsKey(voice)) return true;
            return _voices.TryGetValue(voice, out var v) && _target!.IsPlaying(v);
        }
    }

    /// <summary>The device it is connected to is updated by whoever owns that device.</summary>
    public void Update()
    {
    }

    /// <summary>Starts on <paramref name="target"/>, in the order they were started, the voices waiting here.</summary>
    public void Connect(IAudioDevice target)
    {
        ArgumentNullException.ThrowIfNull(target);
        lock (_gate)
        {
            if (_target != null) throw new InvalidOperationException("The deferred audio output is connected already.");
            _target = target;
            foreach (var (id, w) in _waiting) _voices[id] = target.Play(w.clip, w.volume, w.loop);
            _waiting.Clear();
        }
    }
}
