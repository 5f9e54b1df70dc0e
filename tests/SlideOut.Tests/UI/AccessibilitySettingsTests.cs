/*
 * Drives the settings screen in a full scene and checks that a click on a row changes the live
 * look or accessibility state and writes the matching Prefs key. The other tests go the opposite
 * way: they fill Prefs through the editContent callback while the rig is being built, then read
 * the state that start-up made of them. One of them also passes SceneOptions, whose colour set
 * overrides the stored one without replacing it.
 */
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>The colour set, block marks, text size and reduced motion are rows of the settings screen, applied at once and at the next start.</summary>
public class AccessibilitySettingsTests
{
    /// <summary>
    /// Gives the screen half a second to open before the row is looked up. Single fails the test
    /// when the id is missing or occurs twice.
    /// </summary>
    private static SettingRowView View(SceneRig rig, string id)
    {
        rig.Context.Screens.Show(SettingsScreen.ScreenId);
        rig.Host.Advance(0.5f);
        var screen = (SettingsScreen)rig.Screens.Find(SettingsScreen.ScreenId)!;
        return screen.Views.Single(v => v.row!.Id == id);
    }

    [Fact]
    public void Each_row_changes_what_it_names_at_once_and_is_stored()
    {
        using var rig = new SceneRig();
        var access = Accessibility.Of(rig.Host.World);
        Assert.Same(ColourSet.Default, rig.Context.Look.Set);

        var colours = View(rig, "colours");
        Assert.Equal("Colour-safe", colours.value!.text);
        rig.Click(colours.control!);
        rig.Host.Step(2);
        Assert.Same(ColourSet.HighContrast, rig.Context.Look.Set);
        Assert.Equal("contrast", Prefs.GetString(BlockLook.ColourSetKey));
        Assert.Equal("High contrast", colours.value.text);

        var marks = View(rig, "marks");
        rig.Click(marks.control!);
        rig.Host.Step(2);
        Assert.False(rig.Context.Look.Marks);
        // The fallback of 1 gives the check its force: a key that was not written would read as 1
        // and fail.
        Assert.Equal(0, Prefs.GetInt(BlockLook.MarksKey, 1));

        var scale = View(rig, "scale");
        Assert.Equal("100 %", scale.value!.text);
        rig.Click(scale.control!);
        rig.Host.Step(2);
        Assert.Equal(1.25f, access.InterfaceScale);
        Assert.Equal("125", Prefs.GetString(AccessibilityInstaller.InterfaceScaleKey));

        var motion = View(rig, "motion");
        rig.Click(motion.control!);
        rig.Host.Step(2);
        Assert.True(access.ReducedMotion);
        Assert.Equal(1, Prefs.GetInt(AccessibilityInstaller.ReducedMotionKey));
    }

    [Fact]
    public void Stored_choices_hold_from_the_start_and_the_command_line_wins_for_its_run()
    {
        // Ignores the callback's argument and uses the callback for its timing, as the values have
        // to be in Prefs before the scene reads them.
        static void Store(string _)
        {
            Prefs.SetString(BlockLook.ColourSetKey, "classic");
            Prefs.SetInt(BlockLook.MarksKey, 0);
            Prefs.SetString(AccessibilityInstaller.InterfaceScaleKey, "175");
            Prefs.SetInt(AccessibilityInstaller.ReducedMotionKey, 1);
        }
        using (var rig = new SceneRig(editContent: Store))
        {
            var access = Accessibility.Of(rig.Host.World);
            Assert.Same(ColourSet.Classic, rig.Context.Look.Set);
            Assert.False(rig.Context.Look.Marks);
            Assert.Equal(1.75f, access.InterfaceScale);
            Assert.True(access.ReducedMotion);
        }
        // TextSize is a percentage, so 200 gives a scale of 2 where the stored 175 would give
        // 1.75.
        using (var rig = new SceneRig(new SceneOptions { ColourSet = "contrast", TextSize = 200 }, editContent: Store))
        {
            Assert.Same(ColourSet.HighContrast, rig.Context.Look.Set);
            Assert.Equal(2f, Accessibility.Of(rig.Host.World).InterfaceScale);
            Assert.Equal("classic", Prefs.GetString(BlockLook.ColourSetKey));
        }
    }

    [Fact]
    public void A_stored_scale_that_is_not_offered_counts_as_normal()
    {
        // Read like the stored 175, which gives 1.75, this value would give a scale of 9.
        using var rig = new SceneRig(editContent: _ => Prefs.SetString(AccessibilityInstaller.InterfaceScaleKey, "900"));
        Assert.Equal(1f, Accessibility.Of(rig.Host.World).InterfaceScale);
    }
}
