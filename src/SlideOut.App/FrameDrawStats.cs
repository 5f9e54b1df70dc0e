using System.Globalization;
using SlideOut.Desktop;

namespace SlideOut.App;

/// <summary>
/// What the window's frames cost beyond their mean: the longest frame after the first (a hitch the mean hides), the
/// GL draw calls and texture switches per frame, how many frames were drawn at all, and the frame rate kept.
/// </summary>
public sealed class FrameDrawStats
{
    // Frames before this one are start-up (the rate and the means skip them, as frame_cpu_ms_mean does).
    private const int Skip = 30;

    private long _frames, _measured, _drawn, _drawCalls, _switches, _pixels;
    private double _maxMs;
    private long _rateStart;
    private int _rateFrames;

    public void Add(DesktopHost host)
    {
        _frames++;
        if (_frames > 1) _maxMs = Math.Max(_maxMs, host.LastFrameCpuMs);
        var r = host.RaylibRenderer;
        if (r.LastFrameDrawn) _drawn++;
        if (_frames <= Skip)
        {
            if (_frames == Skip) _rateStart = System.Diagnostics.Stopwatch.GetTimestamp();
            return;
        }
        _measured++;
        _rateFrames++;
        _drawCalls += r.LastDrawCalls;
        _switches += r.LastTextureSwitches;
        _pixels += r.LastPixelsDrawn;
    }

    public IEnumerable<string> Lines()
    {
        var inv = CultureInfo.InvariantCulture;
        double seconds = _rateFrames > 0 ? System.Diagnostics.Stopwatch.GetElapsedTime(_rateStart).TotalSeconds : 0;
        yield return "frame_cpu_ms_max=" + _maxMs.ToString("0.000", inv);
        yield return "frames_drawn=" + _drawn.ToString(inv);
        yield return "draw_calls_mean=" + (_measured > 0 ? _drawCalls / (double)_measured : 0).ToString("0.00", inv);
        yield return "texture_switches_mean=" + (_measured > 0 ? _switches / (double)_measured : 0).ToString("0.00", inv);
        yield return "pixels_drawn_mean=" + (_measured > 0 ? _pixels / (double)_measured : 0).ToString("0", inv);
        yield return "fps_mean=" + (seconds > 0 ? _rateFrames / seconds : 0).ToString("0.00", inv);
    }
}
