/*
 * Follows a level from a won game into a shared picture and back out through its QR code. The
 * first test shares a win in a running scene, then reads the written file with SharePictureReader
 * and compares board, par and move count. The others skip the scene: one feeds the reader files
 * without a level, the other feeds it randomly damaged JPEGs. In both, PuzzleException is the one
 * accepted way to refuse.
 */
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Scene;
using SlideOut.Services.Bridges;
using SlideOut.Services.Sharing;
using SlideOut.Tests.UI;
using SlideOut.UI;

namespace SlideOut.Tests.Services;

/// <summary>The share picture of a win carries its level: the code in its caption and its QR code, which opens it again.</summary>
public class ShareLevelTests
{
    private const string Line = "ooIBBBooIKooAAJKoLCCJDDLGHEEoLGHFFoo";

    private static SceneRig Rig() => new(editPacks: packs =>
    {
        var board = DatabaseLine.Read(Line);
        packs[0].Levels[1] = LevelTextCodec.WriteLevel(board);
        // The solution is solved from the same board that was just written, so level and solution
        // agree; the null-forgiving mark relies on this board being solvable.
        packs[0].Solutions[1] = LevelTextCodec.WriteSolution(new Solver().Solve(board)!.ToFreeingSteps());
    });

    [Fact]
    public void A_shared_win_is_a_picture_whose_qr_code_opens_the_same_level_with_its_par()
    {
        using var rig = Rig();
        var folder = Path.Combine(rig.Store.Folder, "Pictures");
        ShareSheet.Active = new DesktopShareSheet(picturesFolder: () => folder);
        Assert.True(GameEntry.OpenLevel(0, 1));
        rig.Host.Step(5);
        // Set by hand to a number other than the par of 49, so swapped numbers in the shared text
        // would show.
        rig.Game.move = 57;
        string? before = iOSUtil.lastShareFile;

        ShareInstaller.ShareWin(rig.Context);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Waits for a new file name as well as for IsSharing to fall, because the static
        // lastShareFile still holds the result of an earlier share.
        while ((iOSUtil.IsSharing || iOSUtil.lastShareFile == before) && watch.Elapsed.TotalSeconds < 20)
        {
            rig.Host.Step();
            Thread.Sleep(1);
        }
        var file = iOSUtil.lastShareFile!;

        var text = SharePictureReader.ReadText(file);
        var code = LevelCode.Encode(DatabaseLine.Read(Line));
        Assert.Equal($"SLIDEOUT {code} PAR 49 WON 57", text);
        var level = SharePictureReader.Read(file, new Solver());
        Assert.Equal(DatabaseLine.Read(Line), level.Board);
        Assert.Equal(49, level.Par);
        Assert.Equal(57, level.WonIn);
        Assert.Contains(code, ((DesktopShareSheet)ShareSheet.Active).LastCaption);
    }

    [Theory]
    [InlineData("no-such-file.jpg", "no such file")]
    [InlineData("not-a-picture.jpg", "not a JPEG or PNG")]
    [InlineData("blank.png", "no readable QR code")]
    public void A_file_that_carries_no_level_is_refused_with_the_reason(string name, string reason)
    {
        var folder = Path.Combine(Path.GetTempPath(), "slideout-open-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "not-a-picture.jpg"), "hello");
            // A valid PNG with nothing drawn on it gets past the format check and fails only at
            // the search for a code.
            File.WriteAllBytes(Path.Combine(folder, "blank.png"), new Texture2D(64, 64).EncodeToPNG());
            var e = Assert.Throws<PuzzleException>(() => SharePictureReader.Read(Path.Combine(folder, name), new Solver()));
            Assert.Contains(reason, e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Damaged_share_pictures_give_an_error_or_the_level_they_carry()
    {
        var board = DatabaseLine.Read(Line);
        var text = LevelImport.ShareText(board, 49, null, 60);
        var qr = SlideOut.Content.QrCodeArt.Make(text, 4);
        var jpeg = qr.EncodeToJPG(80);
        // The fixed seed gives the same damage on each run, so a failing round can be repeated.
        var rng = new Random(9);
        int read = 0;
        for (int round = 0; round < 300; round++)
        {
            var bytes = (byte[])jpeg.Clone();
            // Next(1, 6) gives one to five overwritten bytes; about one round in four is then also
            // cut to a random shorter length, possibly zero.
            for (int k = rng.Next(1, 6); k > 0; k--) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            if (rng.Next(4) == 0) Array.Resize(ref bytes, rng.Next(bytes.Length));
            string got;
            try
            {
                got = SharePictureReader.ReadText(bytes, "fuzzed.jpg");
            }
            catch (PuzzleException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                continue;
            }
            ImportedLevel level;
            try
            {
                level = LevelImport.Read(got, new Solver());
            }
            catch (PuzzleException)
            {
                continue;
            }
            read++;
            // Refusing a damaged picture is fine, but a level that does come out must be the one
            // put in.
            Assert.Equal(board, level.Board);
        }
        Assert.True(read > 0, "no damaged picture was still read; the test shows nothing");
    }
}
