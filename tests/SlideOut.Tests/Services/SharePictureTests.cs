/*
 * Tests the share picture from its layout and pixel merging up to the file that reaches the share
 * sheet. The geometry and merge tests work on plain textures; the others run a SceneRig, start a
 * share and step frames until WaitForShare sees a new file, since the work spans frames and a
 * worker thread. Results are read from static state, such as iOSUtil.lastShareFile,
 * SharePicture.Instance and ShareSheet.Active, so a test sets its own share sheet before it shares
 * and compares against the value from before the press.
 */
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Services.Bridges;
using SlideOut.Services.Sharing;
using SlideOut.Tests.UI;

namespace SlideOut.Tests.Services;

/// <summary>The share picture (the won board at its own size) read back; the strip's place on the screen and the merge of the screen-and-strip routine.</summary>
public class SharePictureTests
{
    public const string StorePage = "https://store.example.org/slideout?ref=share";

    /// <summary>
    /// The store page goes into the settings file of the rig's content folder while the rig is
    /// being built, so the scene has it as its QR content from the start.
    /// </summary>
    private static SceneRig Rig(int width = 540, int height = 960) =>
        new(width: width, height: height, editContent: content =>
            File.WriteAllText(Path.Combine(content, ServiceSettings.FileName), "store_page_url=" + StorePage + "\n"));

    /// <summary>
    /// The cases fit a 750 × 1334 frame with a 210 high strip, scaled by the smaller ratio. For
    /// 1080 × 1920 the ratios are 1.44 and 1.43928, so height decides: the width is 750 × 1.43928 =
    /// 1079.46, the side margin (1080 − 1079.46) / 2 = 0.27 and the strip height 302.25.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 0, 0, 750, 210)]
    [InlineData(1080, 1920, 0.27, 0, 1079.46, 302.25)]
    [InlineData(1334, 1334, 292, 0, 750, 210)] // wider than the design: matched by height, centred
    [InlineData(750, 2000, 0, 333, 750, 210)] // taller: matched by width, the design frame centred
    public void The_strip_is_taken_from_the_bottom_of_the_design_frame(int w, int h, double x, double y, double width, double height)
    {
        var scaler = new TextCaptureCameraScaler();
        var r = scaler.getCaptureMainRect(w, h);
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(width, r.width, 2);
        Assert.Equal(height, r.height, 2);
    }

    private static Texture2D Filled(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    [Fact]
    public void A_1000_pixel_screenshot_over_a_200_pixel_strip_merges_1000_high_and_centred()
    {
        var top = Filled(560, 1000, new Color(1, 0, 0, 1));
        var strip = Filled(560, 200, new Color(0, 0, 1, 1));
        // The top shrinks just enough to leave room for the strip: (1000 − 200) / 1000 = 0.8,
        // which makes it 448 × 800, and 800 + 200 restores the height of 1000.
        float factor = (top.height - strip.height) / (float)top.height;
        Assert.Equal(0.8f, factor, 4);
        TextureScale.Bilinear(top, (int)(top.width * factor), (int)(top.height * factor));
        var merged = iOSUtil.mergeTexture(top, strip);

        Assert.Equal((560, 1000), (merged.width, merged.height));
        // 448 wide, centred: 56 pixels either side, white where nothing lies.
        Assert.Equal(Color.White, merged.GetPixel(55, 400));
        Assert.Equal(new Color(1, 0, 0, 1), merged.GetPixel(56, 400));
        Assert.Equal(new Color(1, 0, 0, 1), merged.GetPixel(503, 400));
        Assert.Equal(Color.White, merged.GetPixel(504, 400));
        // Rows count from the top here: the scaled screenshot fills rows 0 to 799, so row 800 is
        // the first of the strip, which spans the full width.
        Assert.Equal(new Color(0, 0, 1, 1), merged.GetPixel(0, 800));
        Assert.Equal(new Color(0, 0, 1, 1), merged.GetPixel(559, 999));
    }

    [Theory]
    [InlineData(1080, 1920, 1079, 302)] // the share picture of a 1080 × 1920 window
    [InlineData(300, 200, 240, 50)] // a top picture wider than the strip is cut at both sides
    public void Merging_with_the_top_scaled_in_place_equals_scaling_first_then_merging(int w, int h, int stripW, int stripH)
    {
        // Noise makes neighbouring pixels differ, so a sampling position that is slightly off
        // changes the bytes, where a flat colour would hide it. The seed comes from the size and
        // keeps each case repeatable.
        var rnd = new Random(w + h);
        var px = new byte[w * h * 4];
        rnd.NextBytes(px);
        var strip = new byte[stripW * stripH * 4];
        rnd.NextBytes(strip);
        var top = new Texture2D(w, h, px);
        var bottom = new Texture2D(stripW, stripH, strip);
        // In the 300 × 200 case with a 50 high strip the factor is 0.75, so both paths scale the
        // top to 225 × 150.
        float factor = (h - stripH) / (float)h;
        int sw = (int)(w * factor), sh = (int)(h * factor);

        // Bilinear changes its texture in place, so it works on a clone; the one-pass merge below
        // must start from the unscaled pixels.
        var scaled = new Texture2D(w, h, (byte[])px.Clone());
        TextureScale.Bilinear(scaled, sw, sh);
        var twoPasses = iOSUtil.mergeTexture(scaled, bottom);
        var onePass = iOSUtil.mergeTexture(top, bottom, sw, sh);

        Assert.Equal((twoPasses.width, twoPasses.height), (onePass.width, onePass.height));
        // Compared byte for byte with no tolerance: the one-pass merge has to round exactly as the
        // two separate steps do.
        Assert.Equal(twoPasses.pixels, onePass.pixels);
    }

    /// <summary>Presses Share on the running scene and steps until the picture is in the share sheet.</summary>
    private static string ShareAndWait(SceneRig rig, string line)
    {
        return WaitForShare(rig, () => iOSUtil.Share(line));
    }

    /// <summary>Starts a share with <paramref name="press"/> and runs frames until its picture is written; its file.</summary>
    private static string WaitForShare(SceneRig rig, Action press)
    {
        // lastShareFile outlives a share, so only a value different from this one proves that the
        // new picture was written.
        string? before = iOSUtil.lastShareFile;
        press();
        // The picture is made on a worker thread: frames go on until it is handed over.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Both conditions are needed: the file name tells that this share delivered, IsSharing
        // that it has also ended. The 20 second limit turns a hang into the failed assertion
        // below.
        while ((iOSUtil.IsSharing || iOSUtil.lastShareFile == before) && watch.Elapsed.TotalSeconds < 20)
        {
            rig.Host.Step();
            Thread.Sleep(1);
        }
        Assert.False(iOSUtil.IsSharing, "the share picture was never finished");
        return iOSUtil.lastShareFile!;
    }

    [Fact]
    public void The_share_picture_carries_the_store_page_in_its_qr_code()
    {
        using var rig = Rig();
        var folder = Path.Combine(rig.Store.Folder, "Pictures");
        // A fixed clock makes the file name predictable, as it is built from the date and the time
        // down to the second.
        ShareSheet.Active = new DesktopShareSheet(() => new DateTime(2026, 5, 4, 13, 2, 1), () => folder);

        var file = ShareAndWait(rig, "Level 3 in 12 moves");

        Assert.Equal(Path.Combine(folder, "SlideOut_20260504_130201.jpg"), file);
        var fromBase64 = Texture2D.Decode(Convert.FromBase64String(iOSUtil.imageDataString!));
        Assert.Equal((SharePicture.Width, SharePicture.Height), (fromBase64.width, fromBase64.height));
        Assert.Equal(StorePage, QrReader.Read(fromBase64));
        // The file on disk and the bytes kept in memory must be the same encoding, not merely
        // similar pictures.
        Assert.Equal(File.ReadAllBytes(file), iOSUtil.lastPicture);
        Assert.Equal("Level 3 in 12 moves", ((DesktopShareSheet)ShareSheet.Active).LastCaption);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    [InlineData(361, 641)]
    [InlineData(1000, 1601)]
    public void The_share_picture_is_its_own_fixed_size_whatever_the_window_and_holds_the_won_board(int width, int height)
    {
        using var rig = Rig(width, height);
        var folder = Path.Combine(rig.Store.Folder, "Pictures");
        ShareSheet.Active = new DesktopShareSheet(picturesFolder: () => folder);
        var picture = SharePicture.Instance;
        Assert.True(SlideOut.UI.GameEntry.OpenLevel(0, 0));
        rig.WaitForInput();

        var file = WaitForShare(rig, () => SlideOut.Scene.ShareInstaller.ShareWin(rig.Context));

        var shot = Texture2D.Decode(File.ReadAllBytes(file));
        Assert.Equal((SharePicture.Width, SharePicture.Height), (shot.width, shot.height));
        Assert.Equal((SharePicture.Width, SharePicture.Height), (picture.picture!.width, picture.picture.height));
        Assert.Equal(picture.QrContent.Trim(), QrReader.Read(shot)?.Trim());
        // Copied, because the second share below draws the same SharePicture again and the
        // comparison needs the pixels from before.
        var withBoard = picture.picture.pixels.ToArray();

        // The middle of the picture is the board seen by the picture's own camera: without the board it differs there.
        rig.Board.gameObject.SetActive(false);
        WaitForShare(rig, () => SlideOut.Scene.ShareInstaller.ShareWin(rig.Context));
        var without = picture.picture.pixels;
        // Counts the pixels from fromRow up to but not including toRow whose red, green and blue
        // differences add up to more than 30. A pixel off by 10 in each channel makes 30 and is
        // not counted; alpha is ignored.
        int Differ(int fromRow, int toRow)
        {
            int n = 0;
            for (int y = fromRow; y < toRow; y++)
                for (int x = 0; x < SharePicture.Width; x++)
                {
                    // Four bytes a pixel, row after row: the first pixel of row 1 starts at Width
                    // × 4.
                    int i = (y * SharePicture.Width + x) * 4;
                    if (Math.Abs(withBoard[i] - without[i]) + Math.Abs(withBoard[i + 1] - without[i + 1]) + Math.Abs(withBoard[i + 2] - without[i + 2]) > 30) n++;
                }
            return n;
        }
        // Rows of the picture from the top: the header, the board's place, the strip.
        int boardTop = SharePicture.HeaderHeight, stripTop = SharePicture.Height - SharePicture.StripHeight;
        // Hiding the board must change more than a quarter of the middle rows, which small
        // rendering differences would not reach.
        Assert.True(Differ(boardTop, stripTop) > SharePicture.Width * (stripTop - boardTop) / 4, "the board is not in the middle of the picture");
        // Header and strip allow no changed pixel at all, so the board cannot spill over into
        // them.
        Assert.Equal(0, Differ(0, boardTop));
        Assert.Equal(0, Differ(stripTop, SharePicture.Height));
    }

    [Fact]
    public void The_share_picture_is_the_same_in_a_phone_window_and_in_a_wide_one()
    {
        // Each call builds and disposes its own rig, so the two windows do not exist at once; the
        // pixels are copied out before the rig goes.
        byte[] Share(int width, int height)
        {
            using var rig = Rig(width, height);
            Assert.True(SlideOut.UI.GameEntry.OpenLevel(0, 0));
            rig.WaitForInput();
            ShareSheet.Active = new DesktopShareSheet(picturesFolder: () => Path.Combine(rig.Store.Folder, "Pictures"));
            WaitForShare(rig, () => SlideOut.Scene.ShareInstaller.ShareWin(rig.Context));
            return SharePicture.Instance.picture!.pixels.ToArray();
        }

        var phone = Share(540, 960);
        var wide = Share(1200, 700);
        // Nothing of the window (its size, a banner, a dimmed popup background) reaches the picture.
        Assert.Equal(phone.Length, wide.Length);
        int differing = 0;
        // A difference of up to 2 in a byte is accepted as rounding; a single byte beyond that
        // fails the test.
        for (int i = 0; i < phone.Length; i++) if (Math.Abs(phone[i] - wide[i]) > 2) differing++;
        Assert.True(differing == 0, $"{differing} of {phone.Length} bytes differ");
    }

    [Fact]
    public void The_share_picture_is_drawn_once_and_reused_until_what_it_shows_changes()
    {
        using var rig = Rig();
        var folder = Path.Combine(rig.Store.Folder, "Pictures");
        ShareSheet.Active = new DesktopShareSheet(picturesFolder: () => folder);
        var picture = SharePicture.Instance;

        var first = ShareAndWait(rig, "Level 1 in 5 moves");
        var second = ShareAndWait(rig, "Level 1 in 5 moves");
        Assert.Equal(1, picture.Renders);
        // Reuse saves the drawing, not the file: the second share of the same line still writes a
        // picture under a name of its own.
        Assert.NotEqual(first, second);
        Assert.True(File.Exists(first) && File.Exists(second));

        // The line is drawn into the picture, so a new line costs a second render; below, the line
        // stays the same and the changed QR content alone causes the third.
        ShareAndWait(rig, "Level 2 in 7 moves");
        Assert.Equal(2, picture.Renders);
        picture.SetQr("https://example.org/another");
        ShareAndWait(rig, "Level 2 in 7 moves");
        Assert.Equal(3, picture.Renders);
        // The picture's object is off between shares: it draws into its texture only while capturing, and the
        // texture's surface is given back once the picture is read.
        Assert.False(picture.gameObject.activeSelf);
        Assert.True(picture.rt!.released);
    }

    [Fact]
    public void The_win_popup_draws_the_share_picture_before_the_press_and_the_share_reuses_it()
    {
        using var rig = Rig();
        var folder = Path.Combine(rig.Store.Folder, "Pictures");
        ShareSheet.Active = new DesktopShareSheet(picturesFolder: () => folder);
        var picture = SharePicture.Instance;
        rig.Popups.Show(SlideOut.Game.PopupWin.PopupId, 3, 5, 5);
        rig.Host.Step();
        // One frame after the popup opens nothing is drawn yet, as the drawing waits for
        // ShareAheadDelay.
        Assert.Equal(0, picture.Renders);

        rig.Host.Advance(SlideOut.Game.PopupWin.ShareAheadDelay + 0.1f);
        Assert.Equal(1, picture.Renders);
        Assert.False(picture.gameObject.activeSelf);

        // Goes through the real button, so the picture prepared by the popup must match what the
        // press asks for; any difference in line or QR content would raise Renders to 2.
        var file = WaitForShare(rig, () => rig.Click(rig.Find<SlideOut.Engine.UI.Button>("ShareButton")));
        // The press drew nothing: the picture made on show shows the same.
        Assert.Equal(1, picture.Renders);
        Assert.Equal(0, picture.LastReadMs);
        Assert.Equal(StorePage, QrReader.Read(Texture2D.Decode(File.ReadAllBytes(file))));
    }

    [Fact]
    public void ShareScreenShot_reads_the_saved_png_back_into_base64()
    {
        using var rig = Rig(300, 500);
        // Cleared first because the field is static: the loop below ends as soon as it is set, and
        // an old value would end it at once.
        iOSUtil.imageDataString = null;
        initSetting.Instance.StartCoroutine(iOSUtil.ShareScreenShot());
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (iOSUtil.imageDataString == null && watch.Elapsed.TotalSeconds < 20)
        {
            // The coroutine only moves on when frames run, while the short sleep leaves time for
            // work outside the frame loop.
            rig.Host.Step(1, 0.02f);
            Thread.Sleep(1);
        }
        Assert.True(File.Exists(Path.Combine(Platform.persistentDataPath, iOSUtil.ScreenShotFileName)), "no screenshot file in " + Platform.persistentDataPath);
        var back = Texture2D.Decode(Convert.FromBase64String(iOSUtil.imageDataString!));
        Assert.Equal((300, 500), (back.width, back.height));
    }

    [Fact]
    public void captureScreenToDisk_writes_the_screen_as_a_jpeg_in_the_persistent_folder()
    {
        using var rig = Rig(300, 500);
        var path = Path.Combine(Platform.persistentDataPath, "screenShot1.jpg");
        initSetting.Instance.StartCoroutine(iOSUtil.captureScreenToDisk());
        // A single frame is enough here: the coroutine has written the file by the end of it, so
        // there is no waiting loop.
        rig.Host.Step();
        var back = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((300, 500), (back.width, back.height));
    }

    [Fact]
    public void A_shared_picture_that_is_no_jpeg_is_refused_and_nothing_is_written()
    {
        // The folder gets a fresh name and is not created, so its absence at the end shows that
        // the bytes were checked before anything touched the disk.
        var folder = Path.Combine(Path.GetTempPath(), "slideout-share-" + Guid.NewGuid().ToString("N"));
        var sheet = new DesktopShareSheet(picturesFolder: () => folder);
        var ex = Assert.Throws<ArgumentException>(() => sheet.Share(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, "x"));
        Assert.Contains("not a JPEG", ex.Message);
        Assert.False(Directory.Exists(folder));
    }
}
