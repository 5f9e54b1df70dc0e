/*
 * Runs the command-line tool inside the test process through ForgeCli.Run and checks its exit
 * code, output and error text. Code 0 means success, 1 that verify found errors, and 2 that the
 * input was refused before any result was printed. Commands that read or write packs work in a
 * temporary folder, which is created with the test instance and removed by Dispose.
 */
using SlideOut.Forge;
using SlideOut.Puzzles;

namespace SlideOut.Puzzles.Tests;

public sealed class ForgeCliTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _folder = TestBoards.TempFolder();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (int Code, string Output, string Error) Forge(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ForgeCli.Run(args, output, error);
        // Line ends in the output become \n, so the tests can split and compare it alike on every
        // platform.
        return (code, output.ToString().Replace("\r\n", "\n"), error.ToString());
    }

    [Fact]
    public void Solve_prints_the_counts_and_the_moves_by_letter()
    {
        var (code, output, _) = Forge("solve", ".DD.../..B.../AAB.../..C.../..C.../......", "--repeat", "3");

        Assert.Equal(0, code);
        var lines = output.Trim().Split('\n');
        // D goes left by 1, B up by 1 and A right by 4: three moves and 1 + 1 + 4 = 6 steps. The
        // row is already clear after the second move, hence moves_to_free=2.
        Assert.Equal("moves=3 moves_to_free=2 steps=6", lines[0]);
        Assert.Equal("D-1 B+1 A+4", lines[1]);
        // The time varies from run to run, so only its format is checked.
        Assert.Matches(@"^solve_us=\d+(\.\d)?$", lines[2]);
    }

    [Theory]
    [InlineData(new[] { "solve", "AA..../......" }, "2 rows")]
    [InlineData(new[] { "solve", "....../....../AA.BB./....../....../......" }, "no solution")]
    [InlineData(new[] { "solve" }, "expected one BOARD")]
    [InlineData(new[] { "solve", "....../....../AA..../....../....../......", "--repeat", "x" }, "--repeat \"x\"")]
    [InlineData(new[] { "explode" }, "unknown command \"explode\"")]
    [InlineData(new[] { "generate", "--pack", "LEGENDARY", "--count", "3", "--seed", "1" }, "pack \"LEGENDARY\": unknown")]
    [InlineData(new[] { "generate", "--pack", "EASY", "--seed", "1" }, "--count N is required")]
    [InlineData(new[] { "verify", "/nonexistent/slideout/packs" }, "does not exist")]
    [InlineData(new[] { "render", "EASY" }, "expected PACK and LEVEL")]
    public void Bad_input_gets_one_clear_message(string[] args, string expected)
    {
        var (code, output, error) = Forge(args);

        Assert.Equal(2, code);
        // Nothing may reach the normal output on bad input, so a caller that reads results never
        // takes a message for one.
        Assert.Equal("", output);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// These boards hold line breaks, 120,000 characters in one row, an overlong seventh row and a
    /// control character, each of which could flood or garble an error message that quotes it.
    /// </summary>
    public static TheoryData<string> LongOrManyLineBoards => new()
    {
        "AA..../....../\n....../....../\n....../......",
        new string('.', 120_000),
        "....../....../AA..../....../....../....../" + new string('B', 5000),
        "AA\u0007.../....../....../....../....../......",
    };

    [Theory]
    [MemberData(nameof(LongOrManyLineBoards))]
    public void Solve_quotes_at_most_one_short_line_of_a_bad_board(string board)
    {
        var (code, output, error) = Forge("solve", board);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The line itself is passed as the failure message, so a failing run shows what was
        // printed.
        Assert.True(line.Length < 200, line);
        Assert.DoesNotContain('\u0007', line);
    }

    [Fact]
    public void Verify_of_a_folder_without_packs_fails()
    {
        var (code, output, error) = Forge("verify", _folder);

        // The folder exists but is empty, which is a failed check (1) and not bad input (2); the
        // summary is still printed.
        Assert.Equal(1, code);
        Assert.Contains("holds no packs", error);
        Assert.Contains(_folder, error);
        Assert.Contains("levels=0 errors=1", output);
    }

    [Fact]
    public void Generate_writes_a_pack_that_renders_and_verifies()
    {
        var (code, output, error) = Forge("generate", "--pack", "BEGINNER", "--count", "20", "--seed", "5", "--dir", _folder, "--threads", "2");

        // Shows the tool's own error text if the command fails.
        Assert.True(code == 0, error);
        Assert.StartsWith("pack=BEGINNER levels=20 min=", output);
        // The file name joins the mode's id and its name, here 0 and BEGINNER.
        var pack = PackFile.Read(Path.Combine(_folder, "0-BEGINNER.json"));
        Assert.Equal(("BEGINNER", 0, 0, 20), (pack.NameGameMode, pack.IdGameMode, pack.StarRequest, pack.Levels.Count));

        // Pack names are matched without regard to case, and level numbers count from 1, so level
        // 1 is Levels[0].
        var render = Forge("render", "beginner", "1", "--dir", _folder);
        Assert.Equal(0, render.Code);
        Assert.Equal(LevelTextCodec.ReadLevel(pack.Levels[0]).ToBoard("level").ToText(), render.Output.Trim());
        // The pack has 20 levels, so 21 is the first number out of range.
        Assert.Contains("not a number from 1 to 20", Forge("render", "BEGINNER", "21", "--dir", _folder).Error);
        Assert.Contains("pack \"HARD\": unknown", Forge("render", "HARD", "1", "--dir", _folder).Error);

        var verify = Forge("verify", _folder);
        Assert.Equal(0, verify.Code);
        Assert.EndsWith("levels=20 errors=0", verify.Output.Trim());
    }
}
