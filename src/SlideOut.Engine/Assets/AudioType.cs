namespace SlideOut.Engine.Assets;

/// <summary>Encodings a web request can decode into a clip.</summary>
public enum AudioType
{
    UNKNOWN = 0,
    MPEG = 13,
}
