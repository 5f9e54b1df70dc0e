namespace SlideOut.Framework;

/// <summary>Base URLs of the remote resource and data servers; settings of the host, unset by default.</summary>
public static class GameConfig
{
    public static string? resBaseUrl;
    public static string? dataBaseUrl;
}
