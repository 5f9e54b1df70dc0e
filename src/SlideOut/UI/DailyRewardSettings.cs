namespace SlideOut.UI;

/// <summary>The hints of every day of the daily cycle, as a plain record.</summary>
public sealed class DailyRewardSettings
{
    public int[] allDayRewards = Array.Empty<int>();
}
