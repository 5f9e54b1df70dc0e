namespace SlideOut.Engine.Audio;

/// <summary>Decoded sound: interleaved float samples in -1..1.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int channels;
    public readonly int frequency;

    /// <summary>Backend-owned handle of the uploaded sound.</summary>
    public object? backendHandle;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Audio clips have 1 or 2 channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Sample rate must be positive.");
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    public int sampleCount => samples.Length / channels;

    /// <summary>Duration in seconds.</summary>
    public float length => (float)sampleCount / frequency;
}
