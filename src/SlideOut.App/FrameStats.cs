namespace SlideOut.App;

/// <summary>
/// CPU milliseconds per frame, kept in a fixed buffer so that recording never allocates: the last 8,192 frames
/// (over two minutes at 60 per second), small enough to stay out of the large-object heap.
/// </summary>
public sealed class FrameStats(int capacity = 1 << 13)
{
    private readonly double[] _ms = new double[capacity];
    private long _count;

    public long Count => _count;

    /// <summary>The longest frame recorded, 0 before the first.</summary>
    public double Max { get; private set; }

    public void Add(double ms)
    {
        _ms[_count++ % _ms.Length] = ms;
        Max = Math.Max(Max, ms);
    }

    /// <summary>The first frames recorded, in order, at most <paramref name="count"/> (while the buffer has not wrapped).</summary>
    public IEnumerable<double> First(int count) => _ms.Take((int)Math.Min(Math.Min(_count, _ms.Length), count));

    /// <summary>Mean and 99th percentile of the frames recorded, skipping the first <paramref name="skip"/> (start-up) when there are enough.</summary>
    public (double mean, double p99, int measured) Summary(int skip)
    {
        int n = (int)Math.Min(_count, _ms.Length);
        if (n == 0) return (0, 0, 0);
        int start = _count <= _ms.Length && n > skip * 2 ? skip : 0;
        var span = _ms.AsSpan(start, n - start).ToArray();
        Array.Sort(span);
        double mean = span.Average();
        double p99 = span[Math.Clamp((int)Math.Ceiling(span.Length * 0.99) - 1, 0, span.Length - 1)];
        return (mean, p99, span.Length);
    }
}
