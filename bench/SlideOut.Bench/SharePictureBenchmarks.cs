using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using SlideOut.Engine;
using SlideOut.Services.Bridges;

namespace SlideOut.Bench;

/// <summary>
/// The worker's part of a share picture of a 1080 × 1920 window: the screenshot scaled to leave room for the
/// strip, stacked on it and encoded as JPEG (and Base64). The baseline is a plain PNG write of a picture of the
/// same size; the scale-and-merge step is also measured alone.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class SharePictureBenchmarks
{
    private Texture2D _screen = null!, _strip = null!, _merged = null!;

    [GlobalSetup]
    public void Setup()
    {
        _screen = Scene(1080, 1920, 11);
        _strip = Scene(1079, 302, 5);
        _merged = iOSUtil.mergeTexture(_screen, _strip);
    }

    // A picture with the look of a game screen: soft gradients under blocks with hard edges.
    private static Texture2D Scene(int w, int h, int blocks)
    {
        var px = new byte[w * h * 4];
        var rnd = new Random(w + h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = (byte)(60 + 60 * y / h);
                px[i + 1] = (byte)(70 + 40 * x / w);
                px[i + 2] = (byte)(200 - 80 * y / h);
                px[i + 3] = 255;
            }
        for (int b = 0; b < blocks; b++)
        {
            int bx = rnd.Next(w - 200), by = rnd.Next(h - 120), bw = 80 + rnd.Next(120), bh = 60 + rnd.Next(60);
            byte r = (byte)rnd.Next(256), g = (byte)rnd.Next(256), bl = (byte)rnd.Next(256);
            for (int y = by; y < by + bh; y++)
                for (int x = bx; x < bx + bw; x++)
                {
                    int i = (y * w + x) * 4;
                    px[i] = r; px[i + 1] = g; px[i + 2] = bl;
                }
        }
        return new Texture2D(w, h, px);
    }

    [Benchmark(Baseline = true)]
    public int PlainPngWrite() => _merged.EncodeToPNG().Length;

    /// <summary>The screenshot scaled into a copy, then stacked on the strip: two passes.</summary>
    [Benchmark]
    public int ScaleThenMerge()
    {
        var scaled = new Texture2D(_screen.width, _screen.height, _screen.pixels);
        TextureScale.Bilinear(scaled, ScaledWidth, ScaledHeight);
        return iOSUtil.mergeTexture(scaled, _strip).height;
    }

    /// <summary>The screenshot scaled as it is placed on the merged picture: one pass.</summary>
    [Benchmark]
    public int ScaleAndMerge() => iOSUtil.mergeTexture(_screen, _strip, ScaledWidth, ScaledHeight).height;

    /// <summary>The merged picture through the managed stb port's JPEG encoder.</summary>
    [Benchmark]
    public int StbJpeg()
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(_merged.pixels, _merged.width, _merged.height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, iOSUtil.JpegQuality);
        return (int)ms.Length;
    }

    /// <summary>The merged picture through the engine's JPEG encoder.</summary>
    [Benchmark]
    public int EngineJpeg() => _merged.EncodeToJPG(iOSUtil.JpegQuality).Length;

    [Benchmark]
    public int ScaleMergeAndJpeg() => iOSUtil.Prepare(_screen, _strip, caption: null).base64.Length;

    private float Factor => (_screen.height - _strip.height) / (float)_screen.height;

    private int ScaledWidth => (int)(_screen.width * Factor);

    private int ScaledHeight => (int)(_screen.height * Factor);
}
