/*
 * Feeds 400 seeded random rectangles to a SkylinePacker and marks each granted cell in a grid of
 * its own, so an overlap or a place outside the page fails at once. Fits is asked twice before
 * each TryPlace, and all three answers must agree.
 */
namespace SlideOut.Desktop.Tests;

public class SkylinePackerTests
{
    [Theory]
    [InlineData(64, 64, 1)]
    [InlineData(64, 64, 7)]
    [InlineData(10, 40, 3)]
    public void Places_never_overlap_stay_inside_and_a_full_page_says_so(int columns, int rows, int seed)
    {
        var packer = new SkylinePacker(columns, rows);
        var taken = new bool[columns, rows];
        var random = new Random(seed);
        int refused = 0, placed = 0;
        for (int n = 0; n < 400; n++)
        {
            // The upper bound is exclusive: 64 columns give widths 1 to 20, and 10 columns give 1
            // or 2.
            int w = random.Next(1, Math.Max(2, columns / 3)), h = random.Next(1, Math.Max(2, rows / 3));
            // Asking first takes nothing and answers what the placing then does.
            bool fits = packer.Fits(w, h);
            Assert.Equal(fits, packer.Fits(w, h));
            bool took = packer.TryPlace(w, h, out int x, out int y);
            Assert.Equal(fits, took);
            if (!took)
            {
                refused++;
                continue;
            }
            placed++;
            Assert.InRange(x, 0, columns - w);
            Assert.InRange(y, 0, rows - h);
            for (int i = x; i < x + w; i++)
                for (int j = y; j < y + h; j++)
                {
                    Assert.False(taken[i, j], $"cell {i},{j} given twice");
                    taken[i, j] = true;
                }
        }
        // Without both outcomes the run would not have tried a page with room and a full one.
        Assert.True(placed > 0 && refused > 0, $"{placed} placed, {refused} refused");
        Assert.False(packer.TryPlace(columns + 1, 1, out _, out _));
        Assert.InRange(packer.Used, 1, columns * rows);
    }
}
