namespace SlideOut.Framework;

/// <summary>An event queued for the per-frame pump.</summary>
public sealed class EventMainThreadData
{
    public string type = "";
    public object?[]? param;
}
