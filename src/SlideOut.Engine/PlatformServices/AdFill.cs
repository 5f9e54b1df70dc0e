namespace SlideOut.Engine.PlatformServices;

/// <summary>How the demo ad network answers loads.</summary>
public enum AdFill
{
    /// <summary>Every load brings an ad.</summary>
    Ok,

    /// <summary>Every load fails with an error code and message.</summary>
    NoFill,

    /// <summary>Loads never answer.</summary>
    Silent,

    /// <summary>The device is offline: the internet is unreachable and every load fails with a network error.</summary>
    Offline,
}
