using System.Runtime.InteropServices;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// The memory a burst of picture work leaves behind is given back once its frames have gone quiet: once per
/// burst, never while uploads or held frames go on, and the C heap's freed pages really leave the process.
/// </summary>
public class MemoryTrimTests
{
    // Each frame's (uploads, held frames) as the renderer counts them; "u" = one more upload, "h" = one more held
    // frame, "." = a quiet frame. The frames (1-based) at which a trim must run.
    [Theory]
    [InlineData("uuuuu", 200, new[] { 35 })]
    [InlineData("", 100, new[] { 31 })]
    [InlineData("uuu" + "..........", 200, new[] { 33 })]
    [InlineData("uhuhhu", 60, new[] { 36 })]
    [InlineData("uu" + "....................", 30, new int[0])]
    public void A_trim_runs_once_when_a_burst_has_been_quiet_for_half_a_second(string burst, int frames, int[] expected)
    {
        var trim = new MemoryTrim();
        int uploads = 0, held = 0;
        var trimmedAt = new List<int>();
        for (int frame = 1; frame <= frames; frame++)
        {
            char c = frame <= burst.Length ? burst[frame - 1] : '.';
            if (c == 'u') uploads++;
            if (c == 'h') held++;
            if (trim.AfterFrame(uploads, held)) trimmedAt.Add(frame);
        }
        Assert.Equal(expected, trimmedAt);
        Assert.Equal(expected.Length, trim.Trims);
    }

    [Fact]
    public void Every_new_burst_is_trimmed_after_it_settles_and_a_long_burst_is_not_cut_short()
    {
        var trim = new MemoryTrim();
        int uploads = 0;
        var trimmedAt = new List<int>();
        for (int frame = 1; frame <= 400; frame++)
        {
            // Start-up uploads in frames 1-3, a new screen in frames 100-160 (an upload every other frame, so it
            // never has 30 quiet frames), another in frame 300.
            if (frame <= 3 || (frame >= 100 && frame <= 160 && frame % 2 == 0) || frame == 300) uploads++;
            if (trim.AfterFrame(uploads, 0)) trimmedAt.Add(frame);
        }
        Assert.Equal(new[] { 33, 190, 330 }, trimmedAt);
    }

    [Fact]
    public void The_freed_blocks_of_the_C_heap_leave_the_process()
    {
        if (!OperatingSystem.IsLinux()) return;
        // 64 MiB in blocks small enough to come from the heap rather than from a mapping of their own, touched,
        // then freed: all but the last, which keeps the heap's top from shrinking by itself.
        const int Block = 32 * 1024, Count = 2048;
        var blocks = new IntPtr[Count];
        unsafe
        {
            for (int i = 0; i < Count; i++)
            {
                var p = NativeMemory.Alloc(Block);
                new Span<byte>(p, Block).Fill(1);
                blocks[i] = (IntPtr)p;
            }
            for (int i = 0; i < Count - 1; i++) NativeMemory.Free((void*)blocks[i]);
        }
        long before = ResidentBytes();
        MemoryTrim.TrimNativeHeap();
        long after = ResidentBytes();
        unsafe { NativeMemory.Free((void*)blocks[Count - 1]); }

        Assert.True(before - after >= (long)Block * Count / 2,
            $"resident {before >> 20} MiB before the trim, {after >> 20} MiB after: the freed 64 MiB stayed");
    }

    private static long ResidentBytes()
    {
        var fields = File.ReadAllText("/proc/self/statm").Split(' ');
        return long.Parse(fields[1]) * Environment.SystemPageSize;
    }
}
