using BenchmarkDotNet.Attributes;
using SlideOut.Desktop;

namespace SlideOut.Bench;

/// <summary>
/// The premultiplied mipmap chain built for an upload, of the glyph atlas grown to 1024 × 512 and of the 876 × 876
/// board picture: rows shared out over the cores against all on the uploading thread.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TextureChainBenchmarks
{
    private byte[] _pixels = [];

    [Params("1024x512", "876x876")]
    public string Size { get; set; } = "1024x512";

    private int Width => int.Parse(Size.Split('x')[0], System.Globalization.CultureInfo.InvariantCulture);

    private int Height => int.Parse(Size.Split('x')[1], System.Globalization.CultureInfo.InvariantCulture);

    [GlobalSetup]
    public void Setup()
    {
        _pixels = new byte[Width * Height * 4];
        new Random(7).NextBytes(_pixels);
    }

    [Benchmark(Baseline = true)]
    public int OneThread() => TextureChain.Build(_pixels, Width, Height, true, out _, inBands: false).Length;

    [Benchmark]
    public int InBands() => TextureChain.Build(_pixels, Width, Height, true, out _, inBands: true).Length;
}
