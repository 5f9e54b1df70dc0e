/*
 * Draws the interface in windows of several shapes and measures the text as it came out on screen,
 * in pixels. The first test walks through screens and the pause popup, gathers each text below
 * SlideOutScene.MinTextPixels and fails once at the end with the whole list. The second shows one
 * long toast and compares the lines the recording renderer received with the rectangle of the
 * toast's plate.
 */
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
        // Checks what is visible now, so the screen or popup must be shown before the call; the 40
        // frames let it settle and be drawn.
        void Look(string where)
        {
            rig.Host.Step(40);
            // Inactive objects are left out, as are empty texts and those with a drawn size of 0.
            // The 0.01 allows for rounding in the scale.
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
        // The board must have opened for input before the game screen is measured and the pause
        // popup is put over it.
        rig.WaitForInput();
        Look(GameScreen.ScreenId);
        rig.Popups.Show(PopupPause.PopupId);
        Look(PopupPause.PopupId);
        // Distinct drops repeats, such as list rows with the same text at the same size.
        Assert.True(small.Count == 0, $"{width}x{height}:\n" + string.Join("\n", small.Distinct()));
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(1400, 640)]
    public void A_long_toast_is_readable_and_stays_on_its_plate_inside_the_window(int width, int height)
    {
        using var rig = new SceneRig(width: width, height: height);
        // The path has no spaces to break at, which makes it the hard case for fitting the plate.
        SlideOut.Services.Toasts.FlowingTipsScript.Show("The picture was saved: /home/player/Pictures/SlideOut_20260504_130201_2.jpg");
        rig.Host.Step(5);
        var toast = SlideOut.Services.Toasts.FlowingTipsScript.Instance!;
        var text = toast.flowingTips!;
        var plate = Canvas.ScreenRectOf(toast.flowingTipRectTransform!);
        Assert.True(text.drawnPixelSize >= SlideOutScene.MinTextPixels - 0.01f, $"toast text at {text.drawnPixelSize:0.0} px");
        // Every line drawn of it lies on the plate (lines are recorded with the recording renderer's own widths).
        var recorder = (SlideOut.Engine.Hosting.RecordingRenderer)rig.Host.Renderer;
        // The toast's own lines: drawn at its size (the main screen's "SlideOut", a part of the path, is not one).
        var lines = recorder.Calls.Where(c => c.kind == SlideOut.Engine.Hosting.RecordingRenderer.Kind.Text && text.text.Contains(c.text!)
                                              && MathF.Abs(c.fontSize - text.drawnPixelSize) < 0.01f).ToList();
        // Assert.All passes on an empty list, so without this a toast that drew nothing would
        // count as fitting.
        Assert.NotEmpty(lines);
        // Half a pixel is allowed at either edge, and only the horizontal extent is compared.
        Assert.All(lines, c => Assert.True(c.dest.x >= plate.x - 0.5f && c.dest.xMax <= plate.xMax + 0.5f,
            $"'{c.text}' runs from {c.dest.x:0} to {c.dest.xMax:0}, the plate from {plate.x:0} to {plate.xMax:0}"));
        Assert.InRange(plate.x, 0, width);
        Assert.InRange(plate.xMax, 0, width);
    }
}
