namespace SlideOut.Engine.Storage;

/// <summary>Why the preferences store could not take a write.</summary>
public enum PrefsWriteFailure
{
    None,
    DiskFull,
    ReadOnly,
    Other,
}
