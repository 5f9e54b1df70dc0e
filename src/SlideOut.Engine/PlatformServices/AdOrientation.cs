namespace SlideOut.Engine.PlatformServices;

/// <summary>The screen orientation an ad slot asks for.</summary>
public enum AdOrientation
{
    Unset = 0,
    Vertical = 1,
    Horizontal = 2,
}
