namespace SlideOut.Scene;

/// <summary>Frames timed while <see cref="Counting"/> holds, printed under <see cref="Name"/> as <see cref="Report"/> says.</summary>
public sealed record FrameFigure(string Name, Func<bool> Counting, FrameReport Report);
