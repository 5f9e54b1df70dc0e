/*
 * Starts the scene on a store whose star total may disagree with its levels' stars, then checks
 * the mode's total, the game's total, the stored value and the number of warnings.
 */
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Tests.UI;

namespace SlideOut.Tests.Game;

/// <summary>A mode's star total that disagrees with its levels' stars is set to their sum at start-up, with one line.</summary>
public class StarTotalRepairTests
{
    /// <summary>
    /// Too low, too high and already right, against level stars of 3 + 2 = 5.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(9, 5)]
    [InlineData(5, 5)]
    public void A_total_that_disagrees_with_the_stars_is_recomputed_at_start(int storedTotal, int stars)
    {
        var warnings = new List<string>();
        EngineConsole.LogCallback cb = (m, _, t) => { if (t == LogType.Warning && m.Contains("star total", StringComparison.Ordinal)) warnings.Add(m); };
        // Has to come before the rig is built, because the repair and its warning happen during
        // start-up.
        EngineConsole.logMessageReceived += cb;
        try
        {
            using var rig = new SceneRig(editContent: _ =>
            {
                Prefs.SetInt("Star_0_1", 3);
                Prefs.SetInt("Star_0_2", 2);
                Prefs.SetInt("TotalStar_0", storedTotal);
            });
            Assert.Equal(stars, rig.Game.gameModeInfors[0].totalStarInMode);
            Assert.Equal(stars, rig.Game.totalStarEarnAllMode);
            Assert.Equal(stars, Prefs.GetInt("TotalStar_0"));
            // A total that was right must not raise a warning.
            Assert.Equal(storedTotal == stars ? 0 : 1, warnings.Count);
        }
        finally
        {
            EngineConsole.logMessageReceived -= cb;
        }
    }
}
