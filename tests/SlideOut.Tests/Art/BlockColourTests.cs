using System.Globalization;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Game;
using SlideOut.Tests.UI;
using SlideOut.UI;
using Xunit.Abstractions;

namespace SlideOut.Tests.Art;

/// <summary>
/// The main block must stay apart from every other block for eyes that lose red, green or blue, and for none
/// at all: measured on the painted board of a full level, under each simulated kind of vision.
/// </summary>
public sealed class BlockColourTests
{
    // A shipped level of fourteen blocks: every slot of colour and mark is on the board at once.
    private const string FourteenBlocks = "{\"private_ad\":[{\"blockMain\":true,\"x\":1,\"y\":3,\"width\":2,\"height\":1},{\"blockMain\":false,\"x\":1,\"y\":4,\"width\":1,\"height\":2},{\"blockMain\":false,\"x\":2,\"y\":5,\"width\":2,\"height\":1},{\"blockMain\":false,\"x\":4,\"y\":4,\"width\":1,\"height\":2},{\"blockMain\":false,\"x\":5,\"y\":4,\"width\":1,\"height\":2},{\"blockMain\":false,\"x\":0,\"y\":3,\"width\":1,\"height\":2},{\"blockMain\":false,\"x\":3,\"y\":2,\"width\":1,\"height\":2},{\"blockMain\":false,\"x\":5,\"y\":1,\"width\":1,\"height\":3},{\"blockMain\":false,\"x\":0,\"y\":2,\"width\":2,\"height\":1},{\"blockMain\":false,\"x\":2,\"y\":0,\"width\":1,\"height\":3},{\"blockMain\":false,\"x\":4,\"y\":1,\"width\":1,\"height\":2},{\"blockMain\":false,\"x\":0,\"y\":0,\"width\":1,\"height\":2},{\"blockMain\":false,\"x\":3,\"y\":0,\"width\":1,\"height\":2},{\"blockMain\":false,\"x\":4,\"y\":0,\"width\":2,\"height\":1},{\"blockMain\":false,\"x\":0,\"y\":0,\"width\":0,\"height\":0}]}";

    private readonly ITestOutputHelper _output;

    public BlockColourTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData("safe")]
    [InlineData("contrast")]
    public void The_main_block_differs_from_every_other_block_by_twenty_under_every_simulated_vision(string setId)
    {
        var figures = Measure(ColourSet.Find(setId));
        foreach (var (simulation, smallest) in figures)
            Assert.True(smallest >= 20, $"{setId}: under {simulation} the main block is only ΔE2000 {smallest:F1} from another block");
    }

    [Fact]
    public void The_classic_colours_are_reported_for_comparison()
    {
        // The game's first colours are kept as a choice; their figures are the ones the default set improves on.
        var figures = Measure(ColourSet.Classic);
        Assert.Equal(ColourVision.Simulations.Count + 1, figures.Count);
    }

    [Fact]
    public void Delta_e_2000_agrees_with_the_published_test_pairs()
    {
        // Pairs 1, 7, 17 and 26 of Sharma, Wu and Dalal's table.
        (double, double, double, double, double, double, double)[] pairs =
        {
            (50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425),
            (50, 0, 0, 50, -1, 2, 2.3669),
            (50, 2.5, 0, 73, 25, -18, 27.1492),
            (60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644),
        };
        foreach (var (l1, a1, b1, l2, a2, b2, expected) in pairs)
            Assert.Equal(expected, ColourVision.DeltaE2000((l1, a1, b1), (l2, a2, b2)), 3);
    }

    [Fact]
    public void Choosing_another_set_repaints_the_pictures_already_handed_out()
    {
        var look = new BlockLook(ColourSet.Classic);
        var sprite = look.Block(0, 2);
        var before = (byte[])sprite.texture.pixels.Clone();
        look.Use(ColourSet.HighContrast);
        Assert.Same(sprite, look.Block(0, 2));
        Assert.NotEqual(before, sprite.texture.pixels);
        Assert.Equal(GameArt.BlockPixels(0, 2, ColourSet.HighContrast), sprite.texture.pixels);
    }

    [Fact]
    public void The_pixels_painted_for_a_block_are_not_kept_once_their_picture_lets_go()
    {
        // Pictures of blocks give their memory copy back after upload; a copy of what they were painted from,
        // kept elsewhere, stayed for the whole run.
        var painted = PaintAndLetGo();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(painted.IsAlive, "the painted pixels of a block are still held after its picture let them go");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PaintAndLetGo() => new(GameArt.BlockPixels(1, 3, ColourSet.HighContrast));

    /// <summary>The smallest ΔE2000 between the main block and any other, by simulation ("normal" without one).</summary>
    private Dictionary<string, double> Measure(ColourSet set)
    {
        using var rig = new SceneRig(editPacks: packs =>
        {
            packs[0].Levels[0] = FourteenBlocks;
            packs[0].Solutions[0] = "{\"private_ad\":[]}";
        });
        rig.Context.Look.Use(set);
        Assert.True(GameEntry.OpenLevel(0, 0));
        rig.WaitForInput();
        rig.Host.Advance(4f);
        var blocks = rig.Board.blockObjsInGame.Where(b => b.gameObject.activeInHierarchy).ToList();
        Assert.Equal(14, blocks.Count);

        int w = rig.Host.Renderer.Width, h = rig.Host.Renderer.Height;
        var frame = rig.Host.Renderer.ReadPixels(null, 0, 0, w, h);
        var means = blocks.Select(b => (main: b.GetBlockSpecial, colour: MeanLinear(frame, w, h, b))).ToList();

        var figures = new Dictionary<string, double>();
        var views = ColourVision.Simulations.Prepend(new KeyValuePair<string, double[,]>("normal", new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } }));
        foreach (var (name, matrix) in views)
        {
            var main = ColourVision.Lab(ColourVision.Simulate(means.Single(m => m.main).colour, matrix));
            figures[name] = means.Where(m => !m.main).Min(m => ColourVision.DeltaE2000(main, ColourVision.Lab(ColourVision.Simulate(m.colour, matrix))));
        }
        _output.WriteLine($"{set.Id}: " + string.Join(" ", figures.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Key}={f.Value:F1}"))));
        return figures;
    }

    /// <summary>The mean linear colour of a block's face as drawn: its cells, less a margin for the rim and shadow.</summary>
    private static (double r, double g, double b) MeanLinear(byte[] frame, int w, int h, BlockObj block)
    {
        var (length, horizontal) = (block.GetBlockRange, block.GetHorizontal);
        var p = block.transform.position;
        var lo = WorldToScreen(p.X + 0.12f, p.Y + 0.12f);
        var hi = WorldToScreen(p.X + (horizontal ? length : 1) - 0.12f, p.Y + (horizontal ? 1 : length) - 0.12f);
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int sy = (int)lo.Y; sy < (int)hi.Y; sy++)
            for (int sx = (int)lo.X; sx < (int)hi.X; sx++)
            {
                int row = h - 1 - sy;
                if (row < 0 || row >= h || sx < 0 || sx >= w) continue;
                int i = (row * w + sx) * 4;
                r += ColourVision.ToLinear(frame[i] / 255.0);
                g += ColourVision.ToLinear(frame[i + 1] / 255.0);
                b += ColourVision.ToLinear(frame[i + 2] / 255.0);
                n++;
            }
        Assert.True(n > 100, $"block at {p} covers no pixels");
        return (r / n, g / n, b / n);
    }

    private static Vector2 WorldToScreen(float x, float y) => SlideOut.Engine.Hosting.HeadlessHost.WorldToScreen(new Vector2(x, y));
}
