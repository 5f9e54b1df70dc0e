/*
 * Feeds float samples to the AudioClip constructor and compares the 16-bit samples it stores.
 */
using SlideOut.Engine.Audio;

namespace SlideOut.Engine.Tests;

/// <summary>Float samples (synthesis, MP3 decoding) are kept as 16-bit steps: rounded, clipped, never wrapped round.</summary>
public class AudioClipTests
{
    /// <summary>
    /// The scale is 32767 on both sides: 0.5 gives 16383.5, stored as 16384, and -1 gives -32767,
    /// not -32768. NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1e-6f, 0)]
    [InlineData(1.5f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NaN, 0)]
    public void Float_samples_become_the_nearest_sixteen_bit_step(float sample, short expected)
    {
        var clip = new AudioClip("s", new[] { sample, sample }, 2, 44100);
        Assert.Equal(new[] { expected, expected }, clip.samples);
        // Two values in two channels make one sample, so sampleCount counts per channel.
        Assert.Equal(1, clip.sampleCount);
    }
}
