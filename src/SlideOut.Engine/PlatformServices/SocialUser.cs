namespace SlideOut.Engine.PlatformServices;

/// <summary>The local player as the social service knows them.</summary>
public sealed class SocialUser
{
    public string userName { get; internal set; } = "";

    public string id { get; internal set; } = "";

    public bool authenticated { get; internal set; }
}
