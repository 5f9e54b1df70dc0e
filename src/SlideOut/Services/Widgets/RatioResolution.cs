using SlideOut.Engine;

namespace SlideOut.Services.Widgets;

/// <summary>The screen's aspect ratio, long side over short side, whichever way the screen is turned.</summary>
public static class RatioResolution
{
    public static float GetResolution() => GetResolution(Screen.width, Screen.height);

    /// <summary>max(width, height) / min(width, height); a screen without size counts as square.</summary>
    public static float GetResolution(int width, int height)
    {
        int small = Math.Min(width, height), large = Math.Max(width, height);
        return small <= 0 ? 1f : large / (float)small;
    }
}
