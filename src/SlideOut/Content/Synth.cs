using System.Runtime.CompilerServices;

namespace SlideOut.Content;

/// <summary>Small additive synthesis: decaying partials, filtered noise and a loop-safe mixer.</summary>
internal static class Synth
{
    private const int Rate = GameSounds.SampleRate;
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Adds a note of decaying partials at <paramref name="start"/> seconds; past the end it wraps
    /// round when <paramref name="wrap"/> (for loops), otherwise it is cut. Each partial is a rotating phasor
    /// with a per-sample decay factor, so a sample costs a few multiplications.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Tone(float[] buf, float start, float freq, float amp, float attack, float decay, float length,
        ReadOnlySpan<(float ratio, float gain, float decayScale)> partials, bool wrap = false, float glide = 0f)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        int na = Math.Max(1, (int)(attack * Rate));
        int release = Rate / 50;
        int k = partials.Length;
        Span<double> re = stackalloc double[k], im = stackalloc double[k], gain = stackalloc double[k], fall = stackalloc double[k];
        Span<double> ratio = stackalloc double[k];
        for (int p = 0; p < k; p++)
        {
            re[p] = 1;
            im[p] = 0;
            gain[p] = partials[p].gain;
            fall[p] = Math.Exp(-1.0 / (decay * partials[p].decayScale * Rate));
            ratio[p] = partials[p].ratio;
        }
        // The glide bends the pitch down from above over the first few milliseconds; steps are recomputed
        // every 64 samples, which is finer than the ear can follow.
        Span<double> stepRe = stackalloc double[k], stepIm = stackalloc double[k];
        for (int i = 0; i < n; i++)
        {
            if ((i & 63) == 0)
            {
                double f = freq * (1.0 + glide * Math.Exp(-i / (double)Rate * 40.0));
                for (int p = 0; p < k; p++)
                {
                    double w = 2 * Math.PI * f * ratio[p] / Rate;
                    stepRe[p] = Math.Cos(w);
                    stepIm[p] = Math.Sin(w);
                }
                // Renormalize against rounding drift.
                for (int p = 0; p < k; p++)
                {
                    double m = Math.Sqrt(re[p] * re[p] + im[p] * im[p]);
                    re[p] /= m;
                    im[p] /= m;
                }
            }
            double v = 0;
            for (int p = 0; p < k; p++)
            {
                double r = re[p] * stepRe[p] - im[p] * stepIm[p];
                im[p] = re[p] * stepIm[p] + im[p] * stepRe[p];
                re[p] = r;
                v += im[p] * gain[p];
                gain[p] *= fall[p];
            }
            float env = (i < na ? i / (float)na : 1f) * amp;
            // Release the last 20 ms smoothly so cut notes do not click.
            int left = n - i;
            if (left < release) env *= left / (float)release;
            int idx = s0 + i;
            if (idx >= buf.Length)
            {
                if (!wrap) break;
                idx %= buf.Length;
            }
            buf[idx] += (float)v * env;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Noise(float[] buf, float start, float amp, float decay, float length, float smoothing, int seed)
    {
        var rng = new Random(seed);
        int s0 = (int)(start * Rate), n = Math.Min((int)(length * Rate), buf.Length - s0);
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float w = (float)(rng.NextDouble() * 2 - 1);
            lp += (w - lp) * smoothing;
            buf[s0 + i] += lp * amp * MathF.Exp(-t / decay);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Finish(float[] buf, float peak)
    {
        float max = 1e-6f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    private static readonly (float, float, float)[] Bell = { (1f, 1f, 1f), (2.01f, 0.45f, 0.6f), (3.02f, 0.22f, 0.4f), (4.2f, 0.1f, 0.25f) };
    private static readonly (float, float, float)[] Wood = { (1f, 1f, 1f), (2.7f, 0.35f, 0.5f), (5.4f, 0.12f, 0.3f) };
    private static readonly (float, float, float)[] Pluck = { (1f, 1f, 1f), (2f, 0.3f, 0.5f), (3f, 0.12f, 0.35f) };
    private static readonly (float, float, float)[] Pad = { (1f, 1f, 1f), (2f, 0.18f, 1f), (1.003f, 0.6f, 1f) };
    private static readonly (float, float, float)[] Sine = { (1f, 1f, 1f) };

    public static float[] Click()
    {
        var b = new float[(int)(0.07f * Rate)];
        Tone(b, 0, 1480, 0.7f, 0.001f, 0.018f, 0.07f, Wood);
        Tone(b, 0, 2960, 0.25f, 0.0005f, 0.008f, 0.04f, Sine);
        Noise(b, 0, 0.25f, 0.004f, 0.02f, 0.5f, 1);
        return Finish(b, 0.55f);
    }

    public static float[] Touch()
    {
        var b = new float[(int)(0.12f * Rate)];
        Tone(b, 0, 620, 0.8f, 0.001f, 0.03f, 0.12f, Wood, glide: 0.25f);
        Noise(b, 0, 0.3f, 0.006f, 0.03f, 0.35f, 2);
        return Finish(b, 0.5f);
    }

    public static float[] Place()
    {
        var b = new float[(int)(0.2f * Rate)];
        Tone(b, 0, 300, 0.9f, 0.001f, 0.05f, 0.2f, Wood, glide: 0.35f);
        Tone(b, 0.004f, 880, 0.35f, 0.001f, 0.025f, 0.1f, Wood);
        Noise(b, 0, 0.45f, 0.008f, 0.05f, 0.25f, 3);
        return Finish(b, 0.6f);
    }

    public static float[] Win()
    {
        var b = new float[(int)(1.9f * Rate)];
        int[] notes = { 72, 76, 79, 84, 88 };
        for (int i = 0; i < notes.Length; i++)
            Tone(b, i * 0.11f, Midi(notes[i]), 0.6f, 0.004f, 0.35f, 1.0f, Bell);
        foreach (var n in new[] { 72, 76, 79, 84 })
            Tone(b, 0.62f, Midi(n), 0.32f, 0.01f, 0.6f, 1.25f, Bell);
        Tone(b, 0.62f, Midi(48), 0.35f, 0.01f, 0.5f, 1.2f, Pluck);
        return Finish(b, 0.6f);
    }

    public static float[] Chime()
    {
        var b = new float[(int)(0.8f * Rate)];
        Tone(b, 0, Midi(88), 0.6f, 0.002f, 0.22f, 0.8f, Bell);
        Tone(b, 0.06f, Midi(95), 0.4f, 0.002f, 0.18f, 0.7f, Bell);
        Noise(b, 0, 0.06f, 0.05f, 0.2f, 0.9f, 4);
        return Finish(b, 0.5f);
    }

    /// <summary>Four chords of four beats at 96 beats a minute (10 s); every tail wraps round to the start, so
    /// the end joins the beginning without a seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Music()
    {
        const float beat = 60f / 96f;
        var b = new float[(int)(16 * beat * Rate)];
        int[][] chords =
        {
            new[] { 60, 64, 67, 71 }, // Cmaj7
            new[] { 57, 60, 64, 67 }, // Am7
            new[] { 53, 57, 60, 64 }, // Fmaj7
            new[] { 55, 59, 62, 64 }, // G6
        };
        int[] roots = { 36, 33, 29, 31 };
        int[] arp = { 0, 1, 2, 3, 2, 1, 2, 3 };
        for (int c = 0; c < 4; c++)
        {
            float t0 = c * 4 * beat;
            foreach (var n in chords[c])
                Tone(b, t0, Midi(n), 0.12f, 0.6f, 3.5f, 4 * beat + 0.9f, Pad, wrap: true);
            Tone(b, t0, Midi(roots[c]), 0.34f, 0.02f, 1.1f, 2 * beat + 0.4f, Pluck, wrap: true);
            Tone(b, t0 + 2 * beat, Midi(roots[c] + 7), 0.22f, 0.02f, 0.9f, 2 * beat + 0.4f, Pluck, wrap: true);
            for (int i = 0; i < 8; i++)
                Tone(b, t0 + i * beat * 0.5f, Midi(chords[c][arp[i]] + 12), 0.16f, 0.005f, 0.28f, 0.9f, Bell, wrap: true);
        }
        // A gentle low-pass keeps it soft behind the effects; run it twice over the loop so the filter state
        // at the start matches the end.
        float lp = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < b.Length; i++)
            {
                lp += (b[i] - lp) * 0.18f;
                if (pass == 1) b[i] = lp;
            }
        return Finish(b, 0.35f);
    }
}
