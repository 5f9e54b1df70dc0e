namespace SlideOut.Scene;

/// <summary>How a <see cref="FrameFigure"/> is printed.</summary>
public enum FrameReport
{
    /// <summary>NAME_frame_cpu_ms_mean, NAME_frame_cpu_ms_p99 and NAME_frames.</summary>
    MeanAndP99,

    /// <summary>NAME_frame_cpu_ms_max, NAME_frames and NAME_frame_cpu_ms (the first 60 frames, in order).</summary>
    MaxAndFirst,
}
