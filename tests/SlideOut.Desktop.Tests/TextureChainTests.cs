using SlideOut.Desktop;

namespace SlideOut.Desktop.Tests;

/// <summary>The premultiplied mipmap chain: rows shared out over the cores give exactly what one thread gives.</summary>
public class TextureChainTests
{
    [Theory]
    [InlineData(1024, 512, true)]
    [InlineData(601, 499, true)]
    [InlineData(876, 876, false)]
    [InlineData(3, 1, true)]
    public void A_chain_built_in_bands_equals_the_one_built_on_one_thread(int width, int height, bool mipmaps)
    {
        var rgba = new byte[width * height * 4];
        new Random(width * 31 + height).NextBytes(rgba);

        var banded = TextureChain.Build(rgba, width, height, mipmaps, out var bandedLevels, inBands: true);
        var single = TextureChain.Build(rgba, width, height, mipmaps, out var singleLevels, inBands: false);

        Assert.Equal(singleLevels, bandedLevels);
        Assert.Equal(single, banded);
        // Premultiplied: no channel above its alpha.
        int over = 0;
        for (int i = 0; i < width * height * 4; i += 4)
            if (banded[i] > banded[i + 3] || banded[i + 1] > banded[i + 3] || banded[i + 2] > banded[i + 3]) over++;
        Assert.Equal(0, over);
    }
}
