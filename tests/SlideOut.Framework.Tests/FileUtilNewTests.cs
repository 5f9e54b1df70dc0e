
/*
 * Checks the path and URL helpers of FileUtilNew and its stream copy, using FrameworkTestRoot for
 * the folders.
 */
namespace SlideOut.Framework.Tests;

public class FileUtilNewTests
{
    /// <summary>
    /// A bare path gains a file scheme with three slashes in total, so a drive path needs one more
    /// than a rooted path; addresses that already have a scheme pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("/sdcard/a.mp3", "file:///sdcard/a.mp3")]
    [InlineData("C:/x/a.mp3", "file:///C:/x/a.mp3")]
    [InlineData("http://h/a.mp3", "http://h/a.mp3")]
    [InlineData("jar:file:///a!/b", "jar:file:///a!/b")]
    public void Adjust_WWW_url(string url, string expected) => Assert.Equal(expected, FileUtilNew.AdjustWWWUrl(url));

    [Fact]
    public void Persistent_folder_is_LocalFile_beside_the_application_data_folder()
    {
        using var root = new FrameworkTestRoot();
        Assert.Equal(root.Root + "/LocalFile", FileUtilNew.GetPersisitPath());
        Assert.Equal(root.Content, FileUtilNew.GetStreamingPath());
    }

    [Fact]
    public void GetFilePath_prefers_an_existing_file_then_the_content_folder_and_refuses_escapes()
    {
        using var root = new FrameworkTestRoot();
        string real = Path.Combine(root.Root, "real.bin");
        File.WriteAllText(real, "x");
        Assert.Equal("file://" + real, FileUtilNew.GetFilePath(real));
        // This file was not created: the content path is returned without requiring that it
        // exists.
        Assert.Equal("file://" + root.Content + "/res/a.ab", FileUtilNew.GetFilePath("/res/a.ab"));
        // The two parent steps climb above the content folder, which must throw rather than return
        // a path.
        var e = Assert.Throws<ArgumentException>(() => FileUtilNew.GetFilePath("/../../no-such-folder/x.ab"));
        Assert.Contains("leads out of the content folder", e.Message);
    }

    [Fact]
    public void CopyStream_copies_everything()
    {
        var data = new byte[100_000];
        // The fixed seed gives the same bytes on every run.
        new Random(1).NextBytes(data);
        var output = new MemoryStream();
        FileUtilNew.CopyStream(new MemoryStream(data), output);
        Assert.Equal(data, output.ToArray());
    }
}
