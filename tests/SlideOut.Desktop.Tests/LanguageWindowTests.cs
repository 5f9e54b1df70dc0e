namespace SlideOut.Desktop.Tests;

/// <summary>
/// Every language in the real window: the main screen and a game screen are drawn and pictured, and no character
/// on them falls outside the fonts' coverage (the app counts what no font has: those would be blanks).
/// </summary>
public class LanguageWindowTests : IClassFixture<VirtualDisplay>
{
    public LanguageWindowTests(VirtualDisplay display) => display.Use();

    public static TheoryData<string> Languages => new() { "en", "zh", "es", "pt", "fr", "de", "it", "ru", "ja", "ko" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_main_and_game_screens_draw_every_character_of_the_language(string language)
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        foreach (var (screen, extra) in new[] { ("main", Array.Empty<string>()), ("game", new[] { "--level", "BEGINNER:1", "--frames", "150" }) })
        {
            var shot = tmp.File($"{screen}-{language}.png");
            var run = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--lang", language, "--ads", "off", "--stats", "--screenshot", shot }.Concat(extra));
            Assert.True(run.ExitCode == 0, $"{language} {screen}: exit {run.ExitCode}: {run.Stderr}");
            var stats = run.Stats();
            Assert.Equal("0", stats["missing_glyphs"].Split(' ')[0]);
            Assert.True(File.Exists(shot), $"{language} {screen}: no picture");
            var picture = Picture.Load(shot);
            Assert.Equal((540, 960), (picture.Width, picture.Height));
        }
    }
}
