using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SlideOut.Desktop;

/// <summary>
/// Gives memory back once a burst of picture work is over. Start-up and every new screen paint pictures on several
/// cores, build their mipmap chains and upload them; what that leaves behind (float canvases and chains in the large
/// object heap, the C heap's freed blocks of many threads) is garbage no later frame touches, but a game that sits
/// still allocates nothing, so no collection ever runs to take it back and the C heap keeps its free pages. When a
/// burst has been quiet for <see cref="QuietFrames"/> frames, one compacting collection and a trim of the C heap
/// return it, once per burst.
/// </summary>
public sealed partial class MemoryTrim
{
    /// <summary>Frames without uploads or held frames before the memory of a burst is given back (half a second).</summary>
    public const int QuietFrames = 30;

    private int _uploads = -1, _held = -1, _quiet;
    private bool _owed = true;

    /// <summary>Trims made so far.</summary>
    public int Trims { get; private set; }

    /// <summary>The longest trim so far, in milliseconds.</summary>
    public double LongestMs { get; private set; }

    /// <summary>
    /// Called once a frame with the renderer's upload and held-frame counts; trims (and returns true) in the
    /// <see cref="QuietFrames"/>th frame in which neither changed after a burst. Start-up counts as a burst.
    /// </summary>
    public bool AfterFrame(int uploads, int heldFrames)
    {
        if (uploads != _uploads || heldFrames != _held)
        {
            _uploads = uploads;
            _held = heldFrames;
            _quiet = 0;
            _owed = true;
            return false;
        }
        if (!_owed || ++_quiet < QuietFrames) return false;
        _owed = false;
        long t0 = Stopwatch.GetTimestamp();
        Collect();
        long t1 = Stopwatch.GetTimestamp();
        TrimNativeHeap();
        LongestCollectMs = Math.Max(LongestCollectMs, Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
        LongestNativeMs = Math.Max(LongestNativeMs, Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
        LongestMs = Math.Max(LongestMs, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        Trims++;
        return true;
    }

    /// <summary>One aggressive (compacting, decommitting) collection, then the C heap's free pages back to the system.</summary>
    public static void Trim()
    {
        Collect();
        TrimNativeHeap();
    }

    // The aggressive mode is what gives freed regions back at once. Asking for the large object heap's compaction
    // too gave back nothing more (level pages: heap 17.3 MB, anonymous 86.4 MB either way) and made the pause
    // longer (6.5-9.5 ms against 4.6-5.1 ms under load 25); an ordinary compacting or sweeping collection is
    // cheaper (3.4-4.6 ms) but keeps some 4 MB committed.
    private static void Collect() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>The longest collection part of a trim, and the longest C heap part, in milliseconds.</summary>
    public double LongestCollectMs { get; private set; }

    /// <inheritdoc cref="LongestCollectMs"/>
    public double LongestNativeMs { get; private set; }

    private static bool _noNativeTrim = !OperatingSystem.IsLinux();

    /// <summary>glibc keeps the pages of freed blocks below its top; malloc_trim gives them back (other C libraries have no such call).</summary>
    public static void TrimNativeHeap()
    {
        if (_noNativeTrim) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _noNativeTrim = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
