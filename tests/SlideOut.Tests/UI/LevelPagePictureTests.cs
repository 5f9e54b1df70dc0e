using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>While the level pages glide they are drawn from pictures of themselves, which follow every change of their items.</summary>
public class LevelPagePictureTests
{
    private static SceneRig Rig(int levels) => SceneRig.WithLevels(levels);

    private static LevelScreen OpenLevels(SceneRig rig, int current) => rig.OpenLevels(current);

    /// <summary>Steps until the glide has gone <paramref name="frames"/> frames, drawing from the pictures.</summary>
    private static void GlideFor(SceneRig rig, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            rig.Host.Step();
            Assert.True(((LevelScreen)rig.Screens.Find(LevelScreen.ScreenId)!).PagesGliding, "the pages stopped gliding too soon");
        }
    }

    private static int LitStarsDrawn(SceneRig rig)
    {
        var lit = GameArt.StarLit;
        return rig.Host.Recorder.Calls.Count(c => c.texture == lit.texture && c.source == lit.rect);
    }

    [Fact]
    public void A_page_moved_to_another_index_is_drawn_with_its_new_levels_while_the_pages_glide()
    {
        using var rig = Rig(60);
        var screen = OpenLevels(rig, 10);
        int restCalls = rig.Host.Recorder.DrawCallCount;
        var snap = screen.CurrentSnap!;
        // Page 2 glides out showing 10 to 18 and page 3 in.
        snap.NextScreen();
        GlideFor(rig, 4);
        Assert.All(screen.levelPageContainers[0].pages, p => Assert.True(p.cache!.useCache));
        var texts = rig.Host.Recorder.Texts.ToList();
        Assert.Contains("18", texts);
        Assert.Contains("19", texts);
        Assert.True(rig.Host.Recorder.DrawCallCount < restCalls / 2, $"{rig.Host.Recorder.DrawCallCount} draws while gliding, {restCalls} at rest");

        // Two pages on, before the glides end: the page object whose picture showed 10 to 18 now stands on page 5.
        snap.NextScreen();
        GlideFor(rig, 4);
        snap.NextScreen();
        GlideFor(rig, 8);
        texts = rig.Host.Recorder.Texts.ToList();
        Assert.Contains("37", texts);
        Assert.DoesNotContain("10", texts);
        Assert.DoesNotContain("14", texts);
    }

    [Fact]
    public void Stars_won_since_the_last_picture_are_drawn_on_the_next_glide()
    {
        using var rig = Rig(30);
        var screen = OpenLevels(rig, 1);
        var snap = screen.CurrentSnap!;
        snap.NextScreen();
        GlideFor(rig, 3);
        // The lit star of the stars plate above the pages.
        Assert.Equal(1, LitStarsDrawn(rig));
        rig.Host.Step(60);
        snap.PreviousScreen();
        rig.Host.Step(60);
        Assert.False(screen.PagesGliding);
        var page = screen.CurrentPage!;
        int made = page.cache!.Renders;

        // Level 1 won with three stars, as the game screen stores it; the pages are laid out again in place.
        rig.Game.AllLevels[0][0].SaveStar(3);
        rig.Game.gameModeInfors[0].currentLevel = 2;
        screen.ResetAllPage();
        rig.Host.Step(3);
        snap.NextScreen();
        GlideFor(rig, 3);
        Assert.True(page.cache.Renders > made, "the page's picture was not made again");
        Assert.Equal(4, LitStarsDrawn(rig));
        Assert.True(page.levelListItems[0].completed);

        // Back again, and a press on level 1 while its page still glides in reaches it: the picture only draws.
        rig.Host.Step(60);
        snap.PreviousScreen();
        GlideFor(rig, 12);
        rig.Click(page.levelListItems[0]);
        rig.Host.Step(5);
        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
        Assert.Equal(1, rig.Game.CurrentLevel!.levelStage);
    }
}
