namespace SlideOut.Engine.Audio;

/// <summary>
/// Plays clips through <see cref="AudioOutput.Device"/>: one main clip (<see cref="Play"/>, optionally
/// looping) and any number of overlapping one-shots. Volume and mute apply to voices already playing;
/// disabling the component stops all of its voices.
/// </summary>
public class AudioSource : Component
{
    public AudioClip? clip;

    [SerializeField] private float _volume = 1f;
    [SerializeField] private bool _mute;

    public bool loop;

    /// <summary>Start the clip when the component is enabled.</summary>
    public bool playOnAwake = true;

    private int _voice;
    private IAudioDevice? _voiceDevice;
    private readonly List<(int voice, float scale, IAudioDevice device)> _oneShots = new();

    /// <summary>0..1; values outside are clamped.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the main clip or a one-shot plays.</summary>
    public bool isPlaying
    {
        get
        {
            if (_voice != 0 && _voiceDevice!.IsPlaying(_voice)) return true;
            PruneOneShots();
            return _oneShots.Count > 0;
        }
    }

    private float Effective(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    /// <summary>Starts <see cref="clip"/> from the beginning (stopping the previous play of it).</summary>
    public void Play()
    {
        StopMain();
        if (clip == null || !isActiveAndEnabled) return;
        var device = AudioOutput.Device;
        _voice = device.Play(clip, Effective(1f), loop);
        _voiceDevice = _voice == 0 ? null : device;
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever already plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!isActiveAndEnabled) return;
        PruneOneShots();
        if (float.IsNaN(volumeScale) || volumeScale < 0) volumeScale = 0;
        var device = AudioOutput.Device;
        int v = device.Play(oneShot, Effective(volumeScale), false);
        if (v != 0) _oneShots.Add((v, volumeScale, device));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (voice, _, device) in _oneShots) device.Stop(voice);
        _oneShots.Clear();
    }

    private void StopMain()
    {
        if (_voice != 0) _voiceDevice!.Stop(_voice);
        _voice = 0;
        _voiceDevice = null;
    }

    private void PruneOneShots() => _oneShots.RemoveAll(static s => !s.device.IsPlaying(s.voice));

    private void ApplyVolume()
    {
        if (_voice != 0) _voiceDevice!.SetVolume(_voice, Effective(1f));
        foreach (var (voice, scale, device) in _oneShots) device.SetVolume(voice, Effective(scale));
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
