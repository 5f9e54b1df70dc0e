/*
 * Checks how a content folder with one unusable pack among three loads and plays. The theory
 * writes sound packs with ids 0 and 2 around a broken file for id 1, loads the folder, then wins a
 * level of the second loaded pack through BoardRig. Once a pack is left out, a pack's place in the
 * list and its id differ, and saved progress has to follow the id.
 */
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Scene;
using static SlideOut.Tests.Game.BoardRig;

namespace SlideOut.Tests.Game;

public class PackLoadingTests
{
    private static readonly string MainAtTwo = LevelText((true, 2, 3, 2, 1), (false, 0, 0, 2, 1));

    private static void WritePack(string folder, int id, string tag) => new PackFile
    {
        NameGameMode = tag,
        IdGameMode = id,
        StarRequest = 0,
        Levels = [MainAtTwo],
        Solutions = [Solution((0, 4))],
    }.Write(Path.Combine(folder, id + "-" + tag + ".json"));

    /// <summary>
    /// Four unusable files: text that is not JSON, one level without a solution, an id of 7 in a
    /// file named for 1 with no levels, and an array where an object belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"nameGameMode\":\"TWO\",\"idGameMode\":1,\"starRequest\":0,\"levels\":[\"a\"],\"solutions\":[]}")]
    [InlineData("{\"nameGameMode\":\"TWO\",\"idGameMode\":7,\"starRequest\":0,\"levels\":[],\"solutions\":[]}")]
    [InlineData("[1,2,3]")]
    public void A_broken_pack_is_reported_and_left_out_and_the_others_play_under_their_own_ids(string broken)
    {
        var content = Path.Combine(Path.GetTempPath(), "slideout-packs-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(content, GameModesData.ModesFolder);
        Directory.CreateDirectory(folder);
        var errors = new List<string>();
        // Attached before the load, since the report is raised while loading; the lock keeps the
        // list whole if a message comes from another thread.
        EngineConsole.LogCallback listen = (text, _, type) => { if (type == LogType.Error) lock (errors) errors.Add(text); };
        EngineConsole.logMessageReceived += listen;
        try
        {
            WritePack(folder, 0, "ONE");
            File.WriteAllText(Path.Combine(folder, "1-TWO.json"), broken);
            WritePack(folder, 2, "THREE");

            var modes = GameModesData.Load(content);

            Assert.Equal(new[] { 0, 2 }, modes.Select(m => m.idGameMode));
            var line = Assert.Single(errors);
            Assert.Contains("1-TWO.json", line);
            Assert.DoesNotContain('\n', line);

            using var rig = new BoardRig(modes.ToArray());
            // Progress of the missing pack, stored on an earlier run, waits for its return.
            Prefs.SetInt("Star_1_1", 3);
            Prefs.SetInt("TotalStar_1", 3);
            // The 1 is a place in the loaded list, so this starts the pack with id 2.
            rig.Start(1, 0);
            rig.Tap(new Vector2(rig.Block(0).transform.position.X + 0.5f, 3.5f));
            rig.Host.Advance(1.5f);

            // Keys hold the pack id and a level number from one: place 1, level 0 gives Star_2_1,
            // not Star_1_1.
            Assert.Equal(3, Prefs.GetInt("Star_2_1"));
            Assert.Equal(3, Prefs.GetInt("TotalStar_2"));
            Assert.Equal(3, Prefs.GetInt("Star_1_1"));
            Assert.Equal(3, Prefs.GetInt("TotalStar_1"));
            Assert.Equal(0, Prefs.GetInt("TotalStar_0"));
            // Each pack has one level and this was the last pack, so the next level wraps round to
            // the first pack.
            Assert.True(rig.Game.TryNextLevel());
            Assert.Same(rig.Game.AllLevels[0][0], rig.Game.CurrentLevel);
        }
        finally
        {
            EngineConsole.logMessageReceived -= listen;
            Directory.Delete(content, true);
        }
    }
}
