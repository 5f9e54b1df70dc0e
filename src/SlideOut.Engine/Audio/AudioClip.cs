namespace SlideOut.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved 16-bit samples (−32767…32767 for −1…1). Sixteen bits are what sound devices play and
/// half the memory of the float samples synthesis and decoding make; those are converted once, here.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly short[] samples;
    public readonly int channels;
    public readonly int frequency;

    /// <summary>Backend-owned handle of the uploaded sound.</summary>
    public object? backendHandle;

    /// <summary>A clip of float samples in −1…1 (beyond that they are clipped).</summary>
    public AudioClip(string name, float[] samples, int channels, int frequency)
        : this(name, ToPcm16(samples ?? throw new ArgumentNullException(nameof(samples))), channels, frequency)
    {
    }

    public AudioClip(string name, short[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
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

    /// <summary>Rounds −1…1 to the nearest 16-bit step; NaN becomes silence.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            pcm[i] = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
        return pcm;
    }
}
