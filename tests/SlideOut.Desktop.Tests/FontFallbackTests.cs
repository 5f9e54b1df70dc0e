/*
 * Opens a real window in each test and measures text through its renderer, checking widths by
 * range or ratio because exact values depend on the installed fonts.
 */
using SlideOut.Engine;

namespace SlideOut.Desktop.Tests;

/// <summary>Text through the real renderer: Latin from the Latin font, Chinese from a font that has it.</summary>
[Collection(InProcessWindow.Name)]
public class FontFallbackTests
{
    [Fact]
    public void Mixed_latin_and_chinese_text_measures_every_character()
    {
        AppRunner.RequireDisplay();
        using var host = DesktopHost.Open(540, 960);
        var r = host.RaylibRenderer;

        var latin = r.MeasureText("Level", 40);
        var chinese = r.MeasureText("关卡", 40);
        var mixed = r.MeasureText("Level 关卡", 40);

        // Five letters at size 40 must be 80 to 200 wide, an average of 0.4 to 1 em each.
        Assert.InRange(latin.X, 40 * 2, 40 * 5);
        // Ideographs are square, close to one em wide each.
        Assert.InRange(chinese.X, 40 * 1.2, 40 * 2.4);
        // Strictly greater, since the mixed text also has a space that neither part has.
        Assert.True(mixed.X > latin.X + chinese.X, "the space and both scripts should add up");
        Assert.Equal(40f, mixed.Y);
        var used = r.FontsInUse.Select(f => f.Name).ToList();
        Assert.True(used.Count >= 2, "Chinese should come from a second font: " + string.Join(", ", used));
        Assert.All(r.FontsInUse, f => Assert.True(FontFace.IsFontFile(f.Path) && File.Exists(f.Path), f.ToString()));
    }

    [Fact]
    public void Text_is_drawn_at_the_size_asked_for()
    {
        AppRunner.RequireDisplay();
        using var host = DesktopHost.Open(540, 960);
        var r = host.RaylibRenderer;

        var small = r.MeasureText("SlideOut", 20);
        var big = r.MeasureText("SlideOut", 80);

        // Four times the size should give four times the width; the margin leaves room for
        // rounding.
        Assert.InRange(big.X / small.X, 3.9, 4.1);
        Assert.Equal(0f, r.MeasureText("", 30).X);
    }
}
