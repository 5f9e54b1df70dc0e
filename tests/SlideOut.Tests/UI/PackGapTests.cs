using SlideOut.Engine.Storage;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>A pack file that cannot be read is left out; every menu finds the others by their ids, not by their places.</summary>
public class PackGapTests
{
    /// <summary>Packs 0, 1 and 2 with 3, 12 and 20 levels; pack 1's file is not JSON.</summary>
    private static SceneRig Rig(Action? seed = null) => new(editPacks: packs =>
    {
        packs[0].StarRequest = 0;
        packs[1].StarRequest = 0;
        packs.Add(new PackFile { NameGameMode = "MODE2", IdGameMode = 2, StarRequest = 0 });
        for (int i = 0; i < 20; i++)
        {
            packs[2].Levels.Add(SceneRig.Easy);
            packs[2].Solutions.Add(SceneRig.EasySolution);
        }
    }, editContent: content =>
    {
        File.WriteAllText(Path.Combine(content, "modes", "1-mode1.json"), "{ not json");
        seed?.Invoke();
    });

    private static PackScreen Packs(SceneRig rig) => (PackScreen)rig.Screens.Find(PackScreen.ScreenId)!;

    [Fact]
    public void The_pack_list_leaves_an_unreadable_pack_out_and_every_other_pack_keeps_its_progress_and_opens_its_own_levels()
    {
        using var rig = Rig(() =>
        {
            // Progress stored before: pack 2 is at its level 11 with 4 stars.
            Prefs.SetInt("Mode_2", 11);
            Prefs.SetInt("TotalStar_2", 4);
            for (int stage = 1; stage <= 2; stage++) Prefs.SetInt($"Star_2_{stage}", 2);
            for (int stage = 1; stage <= 2; stage++) Prefs.SetInt($"Move_2_{stage}", 1);
        });
        // The day's puzzle and the player's own pack follow the packaged packs.
        Assert.Equal(new[] { 0, 2, TodayPuzzle.ModeId, PlayerPack.ModeId }, rig.Game.gameModeInfors.Select(m => m.idGameMode));
        rig.Screens.Show(PackScreen.ScreenId);
        rig.Host.Step(20);
        Assert.Equal("4/69", Packs(rig).starAllModeText!.text);
        var rows = Packs(rig).expandableListHandler!.Items.Cast<PackListItem>().Where(r => r.dataObject!.idGameMode < PlayerPack.ModeId).ToList();
        Assert.Equal(2, rows.Count);
        var row = rows.Single(r => r.dataObject!.idGameMode == 2);
        Assert.Equal("MODE2", row.gameModeText2!.text);
        Assert.True(row.unlock);
        // Rows stand one under the other, not on top of each other.
        Assert.NotEqual(rows[0].gameObject.rectTransform!.anchoredPosition.Y, rows[1].gameObject.rectTransform!.anchoredPosition.Y);

        rig.Click(row);
        rig.Host.Step(30);
        var levels = (LevelScreen)rig.Screens.Find(LevelScreen.ScreenId)!;
        Assert.Equal(LevelScreen.ScreenId, rig.Screens.CurrentId);
        Assert.Equal("MODE2", levels.title2!.text);
        Assert.Equal("4/60", levels.starInGameMode!.text);
        // Level 11 is on the second page, and is pack 2's current level.
        Assert.Equal(1, levels.CurrentSnap!.GetCurrentPage);
        var items = levels.CurrentPage!.levelListItems;
        Assert.Equal(11, items[1].dataObject!.levelStage);
        Assert.True(items[1].current);
        Assert.True(items[0].completed || items[0].current);
        Assert.True(items[2].locked);

        rig.Click(items[1]);
        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
        Assert.Same(rig.Game.AllLevels[1][10], rig.Game.CurrentLevel);
        rig.WaitForInput();
        Assert.Equal("game_pack_level:MODE2", rig.Find<SlideOut.Engine.UI.Text>("LevelCaption").text);
    }

    [Theory]
    [InlineData(0, "banner/pack_1")]
    [InlineData(2, "banner/pack_3")] // after a pack left out, still the banner of its own id
    [InlineData(4, "banner/pack_5")]
    [InlineData(5, null)] // no banner drawn for it: a plain card
    public void Each_pack_takes_the_banner_drawn_for_its_id(int id, string? bundle)
    {
        Assert.Equal(bundle, SlideOut.Scene.PackScreenInstaller.BannerBundle(new GameModeInfor { idGameMode = id }));
    }
}
