/*
 * Runs each animation twice, with reduced motion on and off, and compares the flag itself with
 * what is seen. The choice belongs to the host's world, so each test sets it on its own rig before
 * the movement starts. Most checks then look at a moment when a normal animation must still be
 * under way: too early or too late a look would make both cases alike.
 */
using SlideOut.Engine;
using SlideOut.Game;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>
/// Every decorative movement checks the one reduced-motion choice: with it on, the thing is where it ends at
/// once or keeps still; with it off it moves as before (each case shows both, so it cannot pass by moving never).
/// </summary>
public sealed class ReducedMotionTests
{
    public static TheoryData<bool> Both => new() { false, true };

    [Theory]
    [MemberData(nameof(Both))]
    public void Blocks_slide_onto_the_board_or_are_in_place_at_once(bool reduced)
    {
        using var rig = new SceneRig();
        Accessibility.Of(rig.Host.World).ReducedMotion = reduced;
        Assert.True(GameEntry.OpenLevel(0, 0));
        // Just 0.05 seconds past the board's wait, when sliding blocks are still short of their
        // places.
        rig.Host.Advance(GameScreen.BoardWait + 0.05f);
        var blocks = rig.Board.blockObjsInGame.Where(b => b.gameObject.activeInHierarchy).ToList();
        // All is true for an empty list, so a board without blocks would otherwise pass the
        // reduced case.
        Assert.NotEmpty(blocks);
        bool allHome = blocks.All(b => Vector3.Distance(b.transform.position, b.originPosition) < 1e-3f);
        Assert.Equal(reduced, allHome);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Pages_glide_or_turn_at_once(bool reduced)
    {
        using var rig = SceneRig.WithLevels(30);
        Accessibility.Of(rig.Host.World).ReducedMotion = reduced;
        var screen = rig.OpenLevels(1);
        var view = screen.scrollSnapRects[0];
        view.NextScreen();
        rig.Host.Step();
        // One frame after the turn a glide is still running; two seconds later both cases must
        // rest on page 1.
        Assert.Equal(!reduced, view.IsGliding);
        rig.Host.Advance(2f);
        Assert.False(view.IsGliding);
        Assert.Equal(1, view.currentPage);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void The_locked_packs_board_pulses_or_keeps_its_size(bool reduced)
    {
        using var rig = new SceneRig();
        Accessibility.Of(rig.Host.World).ReducedMotion = reduced;
        rig.Context.Screens.Show(PackScreen.ScreenId);
        rig.Host.Step(30);
        // Pack 1 asks for three stars and none are earned, so a locked row is there to be found.
        var item = rig.Root.GetComponentsInChildren<PackListItem>(false).First(i => i.rectLocked != null && i.locked != null && i.locked.activeInHierarchy);
        item.StartCoroutine(item.ScaleBoardLocked());
        // A pulse returns to its normal size, so a single look could miss it; the largest scale
        // over 60 frames cannot hide it as easily.
        float largest = 0;
        for (int f = 0; f < 60; f++)
        {
            rig.Host.Step();
            largest = MathF.Max(largest, item.rectLocked!.localScale.X);
        }
        Assert.Equal(reduced, largest < 1.001f);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void The_main_screens_blocks_drift_or_keep_still(bool reduced)
    {
        using var rig = new SceneRig();
        Accessibility.Of(rig.Host.World).ReducedMotion = reduced;
        var main = rig.Root.GetComponentsInChildren<MainScreen>(true).Single();
        Assert.NotEmpty(main.drifters);
        // ToList reads the positions now. Left as a lazy query, they would be read after the
        // second has passed and always match.
        var before = main.drifters.Select(d => d.anchoredPosition).ToList();
        rig.Host.Advance(1f);
        bool still = main.drifters.Select(d => d.anchoredPosition).SequenceEqual(before);
        Assert.Equal(reduced, still);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Stars_pop_in_or_are_lit_at_once(bool reduced)
    {
        using var rig = new SceneRig();
        Accessibility.Of(rig.Host.World).ReducedMotion = reduced;
        var win = (PopupWin)rig.Popups.Show(PopupWin.PopupId, 3, 5, 5);
        // The first star has just been switched on here and, without reduced motion, is still
        // growing or overshooting, so its scale is not yet 1.
        rig.Host.Advance(PopupWin.StarInterval + 0.02f);
        var star = win.stars[0];
        Assert.True(star.gameObject.activeInHierarchy);
        Assert.Equal(reduced, MathF.Abs(star.transform.localScale.X - 1f) < 1e-3f);
    }
}
