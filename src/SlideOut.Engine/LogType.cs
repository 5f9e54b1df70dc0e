namespace SlideOut.Engine;

/// <summary>Severity of an engine console message.</summary>
public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}
