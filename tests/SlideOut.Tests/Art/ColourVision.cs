/*
 * Measures how far apart two sRGB colours look, to normal or simulated colour vision. Each channel
 * goes through ToLinear, the colour optionally through Simulate with a matrix from Simulations,
 * then through Lab, and two Lab results go to DeltaE2000. Simulate and Lab take linear values, so
 * ToLinear has to come first.
 */
namespace SlideOut.Tests.Art;

/// <summary>
/// Simulated colour vision and colour difference: the dichromacy matrices of Machado, Oliveira and Fernandes
/// (2009) at severity 1.0 and a luminance-only view, applied to linear sRGB; CIELAB (D65) and CIEDE2000.
/// </summary>
public static class ColourVision
{
    /// <summary>
    /// Each row yields one output channel and sums to 1 within rounding, so greys keep their value.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, double[,]> Simulations = new Dictionary<string, double[,]>
    {
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
        ["greyscale"] = new[,] { { 0.2126, 0.7152, 0.0722 }, { 0.2126, 0.7152, 0.0722 }, { 0.2126, 0.7152, 0.0722 } },
    };

    /// <summary>
    /// Takes an encoded channel in 0..1, not 0..255: 0.5 becomes (0.555 / 1.055)^2.4, about 0.214.
    /// </summary>
    public static double ToLinear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>Linear RGB (0..1) through <paramref name="m"/>, clamped to the displayable range.</summary>
    public static (double r, double g, double b) Simulate((double r, double g, double b) linear, double[,] m)
    {
        // The weights can leave the range: pure green under protanopia gives 1.053 red and -0.048
        // blue, clamped to 1 and 0.
        double Row(int i) => Math.Clamp(m[i, 0] * linear.r + m[i, 1] * linear.g + m[i, 2] * linear.b, 0, 1);
        return (Row(0), Row(1), Row(2));
    }

    /// <summary>CIELAB under D65 of a linear sRGB colour.</summary>
    public static (double L, double a, double b) Lab((double r, double g, double b) c)
    {
        double x = 0.4124564 * c.r + 0.3575761 * c.g + 0.1804375 * c.b;
        double y = 0.2126729 * c.r + 0.7151522 * c.g + 0.0721750 * c.b;
        double z = 0.0193339 * c.r + 0.1191920 * c.g + 0.9503041 * c.b;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIEDE2000 with unit weights (Sharma, Wu and Dalal's formulation).</summary>
    public static double DeltaE2000((double L, double a, double b) one, (double L, double a, double b) two)
    {
        static double Rad(double d) => d * Math.PI / 180;
        double c1 = Math.Sqrt(one.a * one.a + one.b * one.b), c2 = Math.Sqrt(two.a * two.a + two.b * two.b);
        double cMean7 = Math.Pow((c1 + c2) / 2, 7);
        // Stretches a for dull colours: g is 0.5 at grey, about 0.15 at a mean chroma of 25, and
        // nears 0 for vivid ones.
        double g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * one.a, a2 = (1 + g) * two.a;
        double c1p = Math.Sqrt(a1 * a1 + one.b * one.b), c2p = Math.Sqrt(a2 * a2 + two.b * two.b);
        double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;
        double h1 = Hue(one.b, a1), h2 = Hue(two.b, a2);
        double dL = two.L - one.L, dC = c2p - c1p;
        // Goes the short way round the circle: from 350 to 10 is -340, which becomes 20. Without
        // chroma there is no hue to differ.
        double dh = c1p * c2p == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lMean = (one.L + two.L) / 2, cpMean = (c1p + c2p) / 2;
        // Hue gives 0 for a grey, so the sum is then the other colour's hue. Otherwise the mean
        // lies on the shorter arc: 300 and 20 give (320 + 360) / 2 = 340, not 160.
        double hMean = c1p * c2p == 0 ? h1 + h2
            : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2
            : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean)) + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cp7 = Math.Pow(cpMean, 7);
        double rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        double sc = 1 + 0.045 * cpMean, sh = 1 + 0.015 * cpMean * t;
        // Couples chroma and hue differences around blue: dTheta peaks at 30 for a mean hue of 275
        // and fades on both sides, taking rt towards 0.
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double tl = dL / sl, tc = dC / sc, th = dH / sh;
        return Math.Sqrt(tl * tl + tc * tc + th * th + rt * tc * th);
    }
}
