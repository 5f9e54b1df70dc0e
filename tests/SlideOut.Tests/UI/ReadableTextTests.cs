using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>In the smallest and in short, wide windows every text on every screen is drawn at a readable size.</summary>
public class ReadableTextTests
{
    [Theory]
    [InlineData(360, 640)]
    [InlineData(640, 640)]
    [InlineData(1200, 700)]
    [InlineData(1400, 640)]
    public void No_text_of_any_screen_is_drawn_smaller_than_the_readable_floor(int width, int height)
    {
        using var rig = new SceneRig(width: width, height: height);
        var small = new List<string>();
        void Look(string where)
        {
            rig.Host.Step(40);
            foreach (var t in rig.Context.Canvas.gameObject.GetComponentsInChildren<Text>(false))
                if (t.isActiveAndEnabled && t.text.Length > 0 && t.drawnPixelSize > 0 && t.drawnPixelSize < SlideOutScene.MinTextPixels - 0.01f)
                    small.Add($"{where}: '{t.text}' at {t.drawnPixelSize:0.0} px");
        }
        foreach (var id in new[] { MainScreen.ScreenId, PackScreen.ScreenId, DailyBonusScreen.ScreenId })
        {
            rig.Screens.Show(id);
            Look(id);
        }
        rig.OpenLevels();
        Look(LevelScreen.ScreenId);
        rig.Screens.Show(GameScreen.ScreenId);
        rig.WaitForInput();
        Look(GameScreen.ScreenId);
        rig.Popups.Show(PopupPause.PopupId);
        Look(PopupPause.PopupId);
        Assert.True(small.Count == 0, $"{width}x{height}:\n" + string.Join("\n", small.Distinct()));
    }
}
