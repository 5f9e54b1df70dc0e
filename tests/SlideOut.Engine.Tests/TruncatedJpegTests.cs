/*
 * Checks that a JPEG ending inside its first segment is refused with InvalidDataException. The
 * reading runs in a task raced against a delay, so an endless loop fails the test instead of
 * hanging the run.
 */
namespace SlideOut.Engine.Tests;

public sealed class TruncatedJpegTests
{
    // A JPEG cut short inside its first segment: the managed decoder was seen to loop for ever on it.
    private static readonly byte[] CutShort = Convert.FromHexString("FFD8FFE000104A46494600010100000100 01".Replace(" ", ""));

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(11)]
    public async Task A_jpeg_cut_short_is_refused_at_once(int extra)
    {
        // Zero padding moves the end of the data, so three lengths are tried.
        var data = CutShort.Concat(Enumerable.Repeat((byte)0, extra)).ToArray();
        var work = Task.Run(() =>
        {
            var size = Texture2D.ReadSize(data);
            bool decoded;
            try { Texture2D.Decode(data, "cut.jpg"); decoded = true; }
            catch (InvalidDataException) { decoded = false; }
            return (size, decoded);
        });
        var finished = await Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(finished == work, "reading a JPEG cut short did not finish");
        // Awaiting the task also rethrows any other exception it ended with.
        Assert.False((await work).decoded);
    }
}
