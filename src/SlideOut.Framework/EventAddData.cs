namespace SlideOut.Framework;

/// <summary>A listener addition held back while a dispatch runs; records are pooled.</summary>
public sealed class EventAddData
{
    public string type = "";
    public double id = -1;
    public EventDispatcher.EventBack? func;

    public void Clear()
    {
        func = null;
        type = "";
        id = -1;
    }
}
