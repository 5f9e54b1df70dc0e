/*
 * Turns compressed bytes into one AudioClip held wholly in memory, pulling float samples from
 * NLayer block by block into a growing list. Failures while decoding reach the caller as
 * InvalidDataException, so bad data needs only one handler.
 */
using NLayer;
using SlideOut.Engine.Audio;

namespace SlideOut.Engine.Assets;

/// <summary>Decodes MPEG audio (MP3, layers 1–3) into an <see cref="AudioClip"/> with NLayer.</summary>
public static class MpegDecoder
{
    /// <summary>Longest clip decoded (10 minutes of stereo at 48 kHz), so a damaged length cannot exhaust memory.</summary>
    private const int MaxSamples = 48000 * 2 * 600;

    public static AudioClip Decode(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 4) throw new InvalidDataException($"'{name}' is too short to be MPEG audio.");
        try
        {
            using var mpeg = new MpegFile(new MemoryStream(data, writable: false));
            int channels = mpeg.Channels, rate = mpeg.SampleRate;
            if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException($"'{name}' is not MPEG audio.");
            var samples = new List<float>(Math.Min(MaxSamples, 1 << 16));
            // A multiple of the channel count, so a full block ends on a whole frame: 8192 floats
            // for stereo.
            var buffer = new float[4096 * channels];
            int read;
            while ((read = mpeg.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                // Tested before appending, so the list never grows past 57,600,000 floats.
                if (samples.Count + read > MaxSamples) throw new InvalidDataException($"'{name}' is longer than the longest clip decoded.");
                samples.AddRange(buffer.AsSpan(0, read));
            }
            if (samples.Count == 0) throw new InvalidDataException($"'{name}' holds no MPEG audio frames.");
            return new AudioClip(name, samples.ToArray(), channels, rate);
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            // The filter lets the messages thrown above through unwrapped; other exceptions are
            // kept as the inner one.
            throw new InvalidDataException($"'{name}' is not MPEG audio: {ex.Message}", ex);
        }
    }
}
