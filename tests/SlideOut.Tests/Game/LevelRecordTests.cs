/*
 * Covers the records behind a level and the player's progress: reading level and solution texts,
 * refusing bad ones with a message that names the level, and storing stars, best moves, mode
 * progress and the saved game. The parsing tests build a Level from raw text and call Load,
 * LoadBlock or LoadHint. A faulty level text throws LevelFormatException, while a solution that
 * names an unplaced block only costs the level its hint. The storage tests open a TestStore first
 * and compare what the objects report with the raw Prefs keys, since those key names and formats
 * are what earlier progress is found under.
 */
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Game;

namespace SlideOut.Tests.Game;

public class LevelRecordTests
{
    /// <summary>
    /// The last record has zero size. It is counted among the records, so the list holds three, but
    /// it puts no block on the board: only indexes 0 and 1 can be moved.
    /// </summary>
    private const string ThreeBlocks =
        "{\"private_ad\":[{\"blockMain\":true,\"x\":0,\"y\":3,\"width\":2,\"height\":1},{\"blockMain\":false,\"x\":4,\"y\":2,\"width\":1,\"height\":3},{\"blockMain\":false,\"x\":0,\"y\":0,\"width\":0,\"height\":0}]}";

    private const string TwoSteps = "{\"private_ad\":[{\"blockIndex\":1,\"numberMove\":-2},{\"blockIndex\":0,\"numberMove\":4}]}";

    /// <summary>
    /// Mode 0 and stage 1 make up the suffix of the storage keys, as in Star_0_1 and Move_0_1.
    /// </summary>
    private static Level NewLevel(string data = ThreeBlocks, string hints = TwoSteps) =>
        new() { gameMode = 0, levelStage = 1, levelShowStage = 1, data = data, hintData = hints };

    [Fact]
    public void Level_text_round_trips_with_members_in_field_order()
    {
        var level = NewLevel();
        level.LoadBlock();
        Assert.Equal(3, level.levelData.blockInfors.Count);
        // The output must match character for character, so the order of the written members
        // matters as well as their values.
        Assert.Equal(ThreeBlocks, level.levelData.GetData());
        var vertical = level.levelData.blockInfors[1];
        // Go by these values rather than by the method's name: a block 1 wide and 3 tall answers
        // false, and a 2 × 2 one in a later test answers true.
        Assert.False(vertical.IsPortrait());
        Assert.Equal(3, vertical.GetMax());
        Assert.Equal(2, vertical.GetImagePosition());
    }

    [Fact]
    public void Every_packaged_level_opens_in_the_game_with_mode_ids_in_place()
    {
        // Climbs from the test's output folder until a parent holds content/modes; dir ends as
        // null when no parent does.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "modes"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var modes = SlideOut.Game.GameModesData.Load(Path.Combine(dir!.FullName, "content"));
        Assert.NotEmpty(modes);
        for (int k = 0; k < modes.Count; k++)
        {
            // A mode's id has to equal its place in the list, and each level needs a solution at
            // the same index.
            Assert.Equal(k, modes[k].idGameMode);
            Assert.Equal(modes[k].datas.Count, modes[k].hintsData.Count);
            for (int i = 0; i < modes[k].datas.Count; i++)
            {
                var level = new Level { gameMode = k, levelStage = i + 1, data = modes[k].datas[i], hintData = modes[k].hintsData[i] };
                level.Load();
                Assert.NotEmpty(level.hintContainer.hints);
                // Record 0 is the main block, and it lies on row 3 in the packaged levels.
                Assert.Equal(3, level.levelData.blockInfors[0].y);
            }
        }
    }

    [Fact]
    public void Main_block_is_two_by_one_whatever_its_record_says()
    {
        // The 3 × 3 in the record is ignored because blockMain is set.
        var main = new BlockInfor { blockMain = true, width = 3, height = 3 };
        Assert.Equal((2, 1, 0), (main.GetWidth(), main.GetHeight(), main.GetImagePosition()));
        Assert.True(new BlockInfor { width = 2, height = 2 }.IsPortrait());
    }

    [Fact]
    public void Parsing_twice_does_not_duplicate_blocks_or_steps()
    {
        // Load reads both texts again after the separate calls, so each read has to replace its
        // list and not add to it; otherwise there would be 6 blocks and 4 steps.
        var level = NewLevel();
        level.LoadHint();
        level.LoadBlock();
        level.Load();
        Assert.Equal(3, level.levelData.blockInfors.Count);
        Assert.Equal(2, level.hintContainer.hints.Count);
        Assert.Equal(-2, level.hintContainer.hints[0].numberMove);
    }

    /// <summary>
    /// The rows go from text that is not JSON, through a wrong value type, a missing private_ad
    /// member, too few records and a negative position, to a solution whose block index is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("not json", TwoSteps, "level text")]
    [InlineData("{\"private_ad\":[{\"blockMain\":1,\"x\":0,\"y\":3,\"width\":2,\"height\":1}]}", TwoSteps, "level text")]
    [InlineData("{\"levels\":[]}", TwoSteps, "private_ad")]
    [InlineData("{\"private_ad\":[{\"blockMain\":true,\"x\":0,\"y\":3,\"width\":2,\"height\":1}]}", TwoSteps, "at least 2")]
    [InlineData("{\"private_ad\":[{\"blockMain\":true,\"x\":-1,\"y\":3,\"width\":2,\"height\":1},{\"blockMain\":false,\"x\":0,\"y\":0,\"width\":0,\"height\":0}]}", TwoSteps, "block 0")]
    [InlineData(ThreeBlocks, "{\"private_ad\":[{\"blockIndex\":\"a\"}]}", "solution text")]
    public void Texts_that_do_not_read_name_the_mode_the_level_and_the_fault(string data, string hints, string fault)
    {
        var level = new Level { gameMode = 2, levelStage = 7, data = data, hintData = hints };
        var e = Assert.Throws<LevelFormatException>(level.Load);
        Assert.StartsWith("mode 2 level 7: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// Index 2 is the zero-size closing record and -1 lies below the range, so neither names a
    /// block that was placed. The second row has a good step first, to show that the message gives
    /// the number of the faulty step.
    /// </summary>
    [Theory]
    [InlineData("{\"private_ad\":[{\"blockIndex\":2,\"numberMove\":1}]}", "step 0 moves block 2")]
    [InlineData("{\"private_ad\":[{\"blockIndex\":0,\"numberMove\":1},{\"blockIndex\":-1,\"numberMove\":1}]}", "step 1 moves block -1")]
    public void Solution_NamingABlockThatIsNotPlaced_LeavesTheLevelPlayableWithoutAHint(string hints, string fault)
    {
        var warnings = new List<string>();
        EngineConsole.LogCallback listen = (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        EngineConsole.WriteToStandardError = false;
        EngineConsole.logMessageReceived += listen;
        try
        {
            var level = new Level { gameMode = 2, levelStage = 7, data = ThreeBlocks, hintData = hints };
            // Loaded twice on purpose: the fault must be logged once, not on each load.
            level.Load();
            level.Load();
            Assert.Equal(3, level.levelData.blockInfors.Count);
            Assert.False(level.CanHint);
            Assert.StartsWith("mode 2 level 7: ", level.HintFault);
            Assert.Contains(fault, level.HintFault);
            Assert.Equal(new[] { level.HintFault }, warnings);
        }
        finally
        {
            EngineConsole.logMessageReceived -= listen;
        }
    }

    private const string Main = "{\"blockMain\":true,\"x\":0,\"y\":3,\"width\":2,\"height\":1}";
    /// <summary>
    /// The zero-size record that closes each text below.
    /// </summary>
    private const string Tail = "{\"blockMain\":false,\"x\":0,\"y\":0,\"width\":0,\"height\":0}";

    private static string Records(params string[] records) => "{\"private_ad\":[" + string.Join(",", records) + "]}";

    private static string Block(int x, int y, int w, int h) =>
        "{\"blockMain\":false,\"x\":" + x + ",\"y\":" + y + ",\"width\":" + w + ",\"height\":" + h + "}";

    /// <summary>
    /// Each row has one fault and a piece of the message it must give. Block(5, 5, 1, 2) would need
    /// row 6 on a board whose rows end at 5. Block(1, 2, 1, 3) covers (1, 2) to (1, 4) and meets
    /// the main block, on (0, 3) and (1, 3), at (1, 3). The record counts include the main and
    /// closing records: 62 + 2 = 64. The last two rows carry a line break, one raw and one inside a
    /// string value, to test that the message still stays on one line.
    /// </summary>
    public static TheoryData<string, string> TextsTheForgeRefuses => new()
    {
        { Records(Main, "{\"blockMain\":false,\"x\":4,\"y\":0,\"width\":1}", Tail), "\"height\" is missing" },
        { Records(Main, "{\"blockMain\":false,\"x\":4,\"y\":0,\"width\":1,\"height\":2,\"colour\":1}", Tail), "unknown member \"colour\"" },
        { Records(Main, Block(4, 9, 1, 2), Tail), "leaves the 6 × 6 board" },
        { Records(Main, Block(5, 5, 1, 2), Tail), "leaves the 6 × 6 board" },
        { Records(Main, Block(1, 2, 1, 3), Tail), "overlap at (1, 3)" },
        { Records(Main, Block(3, 0, 2, 2), Tail), "1 cell thick" },
        { Records(Main, Block(3, 0, 1, 5), Tail), "2 or 3 cells long" },
        { Records([Main, .. Enumerable.Repeat(Block(4, 0, 1, 2), 62), Tail]), "64 records, at most 19" },
        { Records([Main, .. Enumerable.Repeat(Block(4, 0, 1, 2), 5002), Tail]), "5004 records, at most 19" },
        { Records(Main, "{\"blockMain\":false,\"x\":4,\"y\":tr\nue}", Tail), "not valid JSON" },
        { Records(Main, "{\"blockMain\":false,\"x\":\"4\\n5\",\"y\":0,\"width\":1,\"height\":2}", Tail), "expected a whole number" },
    };

    [Theory]
    [MemberData(nameof(TextsTheForgeRefuses))]
    public void Level_texts_the_forge_refuses_are_refused_in_one_line_naming_the_level(string data, string fault)
    {
        var level = new Level { gameMode = 1, levelStage = 4, data = data, hintData = TwoSteps };
        var e = Assert.Throws<LevelFormatException>(level.Load);
        Assert.StartsWith("mode 1 level 4: level text", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Empty(level.levelData.blockInfors);
        // The forge's own reader says the same.
        Assert.Throws<SlideOut.Puzzles.PuzzleException>(() => SlideOut.Puzzles.LevelTextCodec.ReadLevel(data).ToBoard("level"));
    }

    [Fact]
    public void A_level_text_that_fails_leaves_its_list_empty()
    {
        // A single record is too few, so the read fails after a record has been parsed; the list
        // must not keep it.
        var level = new Level { data = "{\"private_ad\":[{\"blockMain\":true,\"x\":0,\"y\":3,\"width\":2,\"height\":1}]}" };
        Assert.Throws<LevelFormatException>(level.LoadBlock);
        Assert.Empty(level.levelData.blockInfors);
    }

    [Fact]
    public void Stars_keep_the_best_and_raise_totals_only_by_the_gain_across_restarts()
    {
        using var store = new TestStore();
        var level = NewLevel();
        // valueAddTotalStar is what a save adds to the totals: 2 from nothing, then 3 - 2 = 1,
        // then 0 for a worse result, which also leaves the stored 3 in place.
        level.SaveStar(2);
        Assert.Equal(2, level.valueAddTotalStar);
        level.SaveStar(3);
        Assert.Equal(1, level.valueAddTotalStar);
        level.SaveStar(1);
        Assert.Equal(0, level.valueAddTotalStar);
        Assert.Equal(3, Prefs.GetInt("Star_0_1"));

        store.Reopen();
        // A new Level object knows nothing of the earlier saves, so the gain of 0 has to come from
        // the stored value. Its star field stays 0 even though the store holds 3.
        var again = NewLevel();
        again.SaveStar(3);
        Assert.Equal(0, again.valueAddTotalStar);
        Assert.Equal(0, again.star);
    }

    [Fact]
    public void Best_moves_live_under_the_level_key_and_read_zero_until_won()
    {
        using var store = new TestStore();
        var level = NewLevel();
        // Zero means not won yet, so callers must not take it for a best result.
        Assert.Equal(0, level.LoadBestMove());
        level.SaveBestMove(12);
        Assert.Equal(12, Prefs.GetInt("Move_0_1"));
        Assert.Equal(12, level.LoadBestMove());
    }

    [Fact]
    public void Progress_keys_of_a_mode_default_and_round_trip()
    {
        using var store = new TestStore();
        // The id goes into the key names, Mode_3 and TotalStar_3. With nothing stored, a mode
        // starts with level 1 open and no stars.
        var mode = new GameModeInfor { idGameMode = 3 };
        mode.LoadLevel();
        mode.LoadTotalStar();
        Assert.Equal((1, 0), (mode.currentLevel, mode.totalStarInMode));
        mode.currentLevel = 4;
        mode.totalStarInMode = 9;
        mode.SaveLevel();
        mode.SaveTotalStar();
        Assert.Equal((4, 9), (Prefs.GetInt("Mode_3"), Prefs.GetInt("TotalStar_3")));
    }

    [Fact]
    public void Saved_game_record_defaults_round_trips_and_survives_a_bad_text()
    {
        using var store = new TestStore();
        var fresh = DataInGame.Load();
        Assert.Equal((0, 100, 1, 1), (fresh.starInGame, fresh.goldInGame, fresh.sound, fresh.music));

        fresh.goldInGame = 250;
        DataInGame.SaveData(fresh);
        // The record is kept as one JSON text under a single key, with its members in a fixed
        // order.
        Assert.StartsWith("{\"starInGame\":0,\"goldInGame\":250,\"sound\":1", Prefs.GetString("DataInGame"));
        Assert.Equal(250, DataInGame.Load().goldInGame);

        // This text is cut short and has a string where a number belongs. Load answers with the
        // defaults, gold 100, and leaves the stored text as it was.
        Prefs.SetString("DataInGame", "{\"goldInGame\":\"lots\"");
        var fallback = DataInGame.Load();
        Assert.Equal(100, fallback.goldInGame);
        Assert.Equal("{\"goldInGame\":\"lots\"", Prefs.GetString("DataInGame"));
    }
}
