using System.Diagnostics;
using SlideOut.Engine;
using static SlideOut.Desktop.Tests.WindowInput;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// A win shared from the real window, in each language: the picture has its own fixed size, carries the QR code,
/// and its caption is drawn as text (strokes), not as solid boxes where glyphs were missing.
/// </summary>
public class SharePictureWindowTests : IClassFixture<VirtualDisplay>
{
    public SharePictureWindowTests(VirtualDisplay display) => display.Use();

    private const string StorePage = "https://store.example.net/slideout/share-window-test";

    // The caption's box on the picture, top-down pixels: the strip's line of text.
    private const int LineLeft = 142, LineRight = 542, LineTop = 812, LineBottom = 922;

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void A_shared_win_is_a_fixed_size_picture_whose_caption_is_drawn_as_text(string lang)
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var home = tmp.File("home");
        var pictures = Path.Combine(home, "Pictures");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        Directory.CreateDirectory(pictures);
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Pictures\"\n");
        var config = Path.Combine(data, "LocalFile", "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "ServiceSettings.txt"), "store_page_url=" + StorePage + "\n");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null };
        string? picture = null;

        var live = tmp.File("stats.txt");
        var r = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off", "--lang", lang, "--level", "0:1", "--frames", "100000", "--stats-file", live }, env, p =>
        {
            var window = Window(p);
            // The tall block down, the red block out, then Share on the win popup.
            PlayToWin(live, () => Drag(window, (385, 520), (385, 700), 10, 30, 100), () => Drag(window, (115, 440), (530, 440), 10, 30, 100));
            ShareFromWinPopup(window, live);
            var watch = Stopwatch.StartNew();
            while (watch.ElapsedMilliseconds < 8000 && Directory.GetFiles(pictures, "*.jpg").Length == 0) Thread.Sleep(50);
            picture = Directory.GetFiles(pictures, "*.jpg").FirstOrDefault();
            AppRunner.Tool("kill", "-TERM", p.Id.ToString());
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(picture != null, "no share picture in the pictures folder; output:\n" + r.Stdout);
        var image = Texture2D.Decode(File.ReadAllBytes(picture!));
        Assert.Equal((750, 1000), (image.width, image.height));
        // The code carries the won level.
        var qr = SlideOut.Services.Sharing.SharePictureReader.ReadText(image);
        Assert.StartsWith(SlideOut.Puzzles.LevelImport.ShareTag + " ", qr);

        // Kept for a look: the last picture of each language.
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), $"slideout-share-{lang}.png"), image.EncodeToPNG());
        // The caption (dark on the white strip) and the title (light on the header) are strokes: some ink, and
        // hardly any of it deep inside a filled area, as a box drawn in place of a glyph would be.
        AssertStrokes(image, "caption", LineLeft, LineTop, LineRight, LineBottom, c => c.r + c.g + c.b < 3 * 0.55f);
        AssertStrokes(image, "title", TitleLeft, TitleTop, TitleRight, TitleBottom, c => c.r > 0.8f && c.g > 0.8f && c.b > 0.8f);
    }

    // The header's title box, top-down pixels.
    private const int TitleLeft = 25, TitleRight = 725, TitleTop = 14, TitleBottom = 76;

    private static void AssertStrokes(Texture2D image, string what, int left, int top, int right, int bottom, Func<Color, bool> isInk)
    {
        bool Ink(int x, int y)
        {
            int i = (y * image.width + x) * 4;
            var px = image.pixels;
            return isInk(new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, 1));
        }
        int ink = 0, deep = 0;
        const int r = 3;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                if (!Ink(x, y)) continue;
                ink++;
                bool inside = true;
                for (int dy = -r; dy <= r && inside; dy++)
                    for (int dx = -r; dx <= r && inside; dx++)
                        inside = Ink(x + dx, y + dy);
                if (inside) deep++;
            }
        Assert.True(ink > 200, $"the {what} has no text ({ink} ink pixels)");
        double filled = deep / (double)ink;
        Assert.True(filled < 0.15, $"the {what} looks like filled boxes: {filled:P0} of its {ink} ink pixels lie deep inside filled areas");
    }
}
