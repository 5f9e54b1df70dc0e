/*
 * Drives the settings screen through a headless scene rig: rows are registered in the context's
 * settings, the screen is opened from the main menu's gear, and controls are clicked as a player
 * would. Open and View are the shared way in, the first giving the screen and the second the row
 * view for an id. After a click the tests step a few frames and then compare the shown value, the
 * stored preference and the live state. The language test also works on the static
 * LocalizationTables, whose language and override outlive a single call, so the order of its steps
 * matters.
 */
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>The settings screen is built from the rows features register, and each change is stored at once.</summary>
public class SettingsScreenTests
{
    /// <summary>
    /// Goes through the real gear button, found by object name, so it needs the main menu to be
    /// showing. Half a second passes before the screen is checked, as the change of screen is not
    /// expected to be finished in the frame of the click.
    /// </summary>
    private static SettingsScreen Open(SceneRig rig)
    {
        var gear = rig.Context.MainMenu.Entries.Single(b => b.gameObject.name == "SettingsButton");
        rig.Click(gear);
        rig.Host.Advance(0.5f);
        Assert.Equal(SettingsScreen.ScreenId, rig.Screens.CurrentId);
        return (SettingsScreen)rig.Screens.Find(SettingsScreen.ScreenId)!;
    }

    /// <summary>
    /// Single makes a missing or doubled row fail here, before any click is tried.
    /// </summary>
    private static SettingRowView View(SettingsScreen screen, string id) => screen.Views.Single(v => v.row!.Id == id);

    [Fact]
    public void A_row_registered_by_any_feature_shows_on_the_screen_and_its_press_is_stored_at_once()
    {
        using var rig = new SceneRig();
        // As a feature's installer would, after the settings screen was installed.
        var row = rig.Context.Settings.AddStoredToggle("test_row", "TestSwitch", "test_switch", "Test switch", initial: false);
        var screen = Open(rig);
        // Compares the ids as sequences, so the views must follow the order of registration as
        // well as hold the same rows.
        Assert.Equal(rig.Context.Settings.Rows.Select(r => r.Id), screen.Views.Select(v => v.row!.Id));
        var view = View(screen, "test_row");
        Assert.Equal("Test switch", view.label!.text);
        Assert.Equal("Off", view.value!.text);
        // The newest row is the last: scrolled into view, as the player would.
        screen.list!.gameObject.GetComponentInParent<ScrollRect>()!.verticalNormalizedPosition = 0;
        // The click aims at where the control stands, so frames pass first to let the new scroll
        // position take effect.
        rig.Host.Step(2);
        rig.Click(view.control!);
        rig.Host.Step(2);
        Assert.Equal("On", view.value.text);
        Assert.Equal(1, Prefs.GetInt("TestSwitch"));
        Assert.True(row.Get());

        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.Advance(0.5f);
        Assert.Equal(MainScreen.ScreenId, rig.Screens.CurrentId);
    }

    [Fact]
    public void The_sound_row_and_the_main_screen_switch_show_one_setting()
    {
        using var rig = new SceneRig();
        var screen = Open(rig);
        var sound = View(screen, "sound");
        Assert.Equal("On", sound.value!.text);
        rig.Click(sound.control!);
        rig.Host.Step(2);
        Assert.Equal("Off", sound.value.text);
        // The stored flag runs opposite to the row: the row shows whether sound is on, the flag
        // whether it is muted. "Off" therefore goes with muteSound true and a stored 1, while the
        // toggle in the test above stores 1 for "On".
        Assert.True(rig.Context.Sound.muteSound);
        Assert.Equal(1, Prefs.GetInt(SoundManager.SoundKey));
        Assert.Contains("sound_toggle=off", rig.Context.Stats.Lines());
    }

    [Fact]
    public void The_language_row_switches_the_texts_at_once_and_the_next_start_keeps_it()
    {
        // The shipped language tables, beside the rig's small packs.
        using (var rig = new SceneRig(editContent: content => CopyTables(content)))
        {
            var screen = Open(rig);
            // The title is looked up among inactive children too and kept as a component, so its
            // text can be read again after the language changes without reopening the screen.
            var title = screen.gameObject.GetComponentsInChildren<Text>(true).Single(t => t.gameObject.name == "Title");
            string english = title.text;
            var language = View(screen, "language");
            Assert.Equal("English", language.value!.text);
            // Round the choices until Chinese.
            for (int i = 0; i < LocalizationTables.SupportedLanguages.Count && LocalizationTables.Language != LocalizationTables.Chinese; i++)
            {
                // One click moves on by one choice. The loop ends after as many clicks as there
                // are languages, so a row that never reaches Chinese fails the check below and
                // does not hang the test.
                rig.Click(language.control!);
                rig.Host.Step(2);
            }
            Assert.Equal(LocalizationTables.Chinese, LocalizationTables.Language);
            Assert.Equal("中文", language.value.text);
            Assert.Equal(LocalizationTables.Chinese, Prefs.GetString(SettingsInstaller.LanguageKey));
            Assert.NotEqual(english, title.text);
            Assert.Equal(LocalizationTables.Get("settings_title"), title.text);

            // The next start, same store: the stored choice applies before any text is made.
            LocalizationTables.LanguageOverride = null;
            // The options name no language and the override has just been cleared, which leaves
            // the choice to the stored key.
            SettingsInstaller.ApplyStoredLanguage(new SceneOptions());
            Assert.Equal(LocalizationTables.Chinese, LocalizationTables.Language);
            // The command line's language wins over it.
            LocalizationTables.LanguageOverride = LocalizationTables.English;
            // The store still holds Chinese here, so English must survive a call that would
            // otherwise apply the stored choice.
            SettingsInstaller.ApplyStoredLanguage(new SceneOptions { Language = LocalizationTables.English });
            Assert.Equal(LocalizationTables.English, LocalizationTables.Language);
        }
    }

    private static void CopyTables(string content)
    {
        // Climbs from the output folder until a folder holds the solution file. At the drive's
        // root Parent is null, and the search ends in an exception.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repo.FullName, "SlideOut.sln"))) repo = repo.Parent ?? throw new DirectoryNotFoundException("repository root not found");
        var to = Directory.CreateDirectory(Path.Combine(content, "localization")).FullName;
        // File.Copy without an overwrite flag throws if the target exists, so the rig's content
        // must not already hold a table of the same name.
        foreach (var table in Directory.GetFiles(Path.Combine(repo.FullName, "content", "localization"), "*.json"))
            File.Copy(table, Path.Combine(to, Path.GetFileName(table)));
        // The tables are read again only once the copies are in place.
        LocalizationTables.Reload();
    }

    [Fact]
    public void A_second_row_with_the_same_id_is_refused_and_a_failing_row_leaves_the_others_working()
    {
        using var rig = new SceneRig();
        // The id "sound" already belongs to an installed row, and the id alone decides: the title
        // and the accessors differ.
        Assert.Throws<ArgumentException>(() => rig.Context.Settings.Add(new ToggleSetting("sound", "", "Again", () => true, _ => { })));
        // Its setter always throws, as a failing disk would, while its getter keeps working so the
        // row can still be drawn.
        rig.Context.Settings.Add(new ToggleSetting("broken", "", "Broken", () => false, _ => throw new IOException("disk gone")));
        var screen = Open(rig);
        // The exception from the setter must not escape this click or the steps after it, or the
        // music row would never be tried.
        rig.Click(View(screen, "broken").control!);
        rig.Host.Step(2);
        var music = View(screen, "music");
        string before = music.value!.text;
        rig.Click(music.control!);
        rig.Host.Step(2);
        Assert.NotEqual(before, music.value.text);
    }

    [Fact]
    public void More_rows_than_the_window_holds_scroll_and_the_last_one_can_be_pressed()
    {
        using var rig = new SceneRig();
        // The ids and keys run from 0 to 15, so the last row is the one stored under "Extra15".
        for (int i = 0; i < 16; i++) rig.Context.Settings.AddStoredToggle("extra" + i, "Extra" + i, "", "Extra " + i, initial: false);
        var screen = Open(rig);
        var scroll = screen.list!.gameObject.GetComponentInParent<ScrollRect>()!;
        var view = Canvas.ScreenRectOf(scroll.gameObject.rectTransform!);
        var last = screen.Views[^1];
        // Screen y grows upwards, so a control below the view has the smaller y. This guards the
        // test's own setup: if the last row fitted at once, the scrolling would prove nothing.
        Assert.True(Canvas.ScreenRectOf(last.control!.gameObject.rectTransform!).y < view.y, "the last row fits without scrolling: make more rows");
        scroll.verticalNormalizedPosition = 0;
        rig.Host.Step(2);
        var shown = Canvas.ScreenRectOf(last.control!.gameObject.rectTransform!);
        Assert.True(shown.y >= view.y && shown.y + shown.height <= view.y + view.height, "the last row cannot be scrolled into view");
        rig.Click(last.control);
        rig.Host.Step(2);
        Assert.Equal(1, Prefs.GetInt("Extra15"));
    }
}
