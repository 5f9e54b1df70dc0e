using SlideOut.Engine;

namespace SlideOut.Engine.Tests;

public class TextureTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_unreadable_textures_give_their_pixels_back_after_upload(bool readable)
    {
        var tex = new Texture2D(4, 4) { name = "art", isReadable = readable };
        tex.SetPixel(1, 1, Color.White);
        tex.ReleasePixelsAfterUpload();
        Assert.Equal(!readable, tex.pixelsReleased);
        if (readable)
        {
            Assert.Equal(Color.White, tex.GetPixel(1, 1));
            return;
        }
        var ex = Assert.Throws<InvalidOperationException>(() => tex.GetPixel(1, 1));
        Assert.Contains("'art' is not readable", ex.Message);
    }

    [Fact]
    public void Bytes_that_are_no_image_leave_the_texture_unchanged()
    {
        var tex = new Texture2D(2, 2);
        Assert.False(tex.LoadImage(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
        Assert.Equal(2, tex.width);
        var png = new Texture2D(3, 5).EncodeToPNG();
        Assert.True(tex.LoadImage(png));
        Assert.Equal((3, 5), (tex.width, tex.height));
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode(new byte[16], "junk"));
    }
}
