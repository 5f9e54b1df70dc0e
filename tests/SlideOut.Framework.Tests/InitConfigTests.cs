/*
 * Checks how InitConfig turns lines of key and value into settings, and where it takes the text
 * from: the file in the persistent folder, else the packaged text, else the default lines. The
 * settings are static and spread over AppConfig, InitConfig, LoggerHelper and CommonUtil, so the
 * constructor and Dispose put them back around each test. Parser tests call ApplyConfigText
 * directly, while start-up tests run the component through StartScene. A FrameworkTestRoot has to
 * exist before StartScene, because it sets the paths the start-up reads.
 */
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Framework;
using SlideOut.Framework.Startup;

namespace SlideOut.Framework.Tests;

public class InitConfigTests : IDisposable
{
    public InitConfigTests()
    {
        AppConfig.ResetToDefaults();
        InitConfig.LanguageType = 1;
        // Differs from the 4096 and 1234 that tests give to Platform, so finding those values
        // later proves that the start-up copied them.
        InitConfig.systemMemorySize = 2000;
    }

    /// <summary>
    /// Also puts back the logger's settings and the encryption key, which configuration lines
    /// change outside AppConfig.
    /// </summary>
    public void Dispose()
    {
        AppConfig.ResetToDefaults();
        InitConfig.LanguageType = 1;
        LoggerHelper.ShowLogLocal = false;
        LoggerHelper.CurrentLogLevels = (LogLevel)63;
        CommonUtil.SetKey("");
    }

    [Fact]
    public void Lines_are_split_trimmed_and_applied_by_kind_in_order()
    {
        // Set to true because no line below names it: the false asserted later comes from applying
        // the text at all.
        AppConfig.useInsideUI = true;
        InitConfig.ApplyConfigText(
            "isDebug True\r\n" +          // capital T: false
            "useSDK false\r\n" +
            "appid  spaced\n" +           // two spaces: empty value, unchanged
            "gameId g1\n" +
            "gameId g2 ignored\n" +        // later line wins, third piece ignored
            "encryptPath\n" +              // key alone: ignored
            "\n" +
            "unknownKey 5\n" +
            "  testPTID -12  \n" +
            "LanguageType 3\n" +
            "showLogOnUI true\n" +
            "testCdn http://cdn\n" +
            "testEncryptKey abc\n" +
            "channelId \n" +
            "debugRes true\n");
        Assert.False(AppConfig.isDebug);
        Assert.False(AppConfig.useSDK);
        Assert.Equal("", AppConfig.appid);
        Assert.Equal("g2", AppConfig.gameId);
        Assert.True(AppConfig.encryptPath);
        Assert.Equal(-12, AppConfig.testPTID);
        Assert.Equal(3, InitConfig.LanguageType);
        Assert.True(LoggerHelper.ShowLogLocal);
        Assert.Equal("http://cdn", AppConfig.appConfigTestCdn);
        // The key is padded with spaces to eight characters: three letters and five spaces.
        Assert.Equal("abc     ", CommonUtil.encryptKey);
        Assert.Equal("", AppConfig.channelId);
        Assert.False(AppConfig.useInsideUI);
        Assert.True(SlideOut.Framework.Res.AssetLoader2.debugRes);
        // Dispose does not reset this static flag, so the test does it here.
        SlideOut.Framework.Res.AssetLoader2.debugRes = false;
    }

    [Fact]
    public void Empty_text_applies_nothing_and_a_bad_integer_stops_the_reading_at_its_line()
    {
        AppConfig.useInsideUI = true;
        // Empty text returns before anything is touched, so the flag keeps its value, unlike with
        // the text of the test above.
        InitConfig.ApplyConfigText("");
        Assert.True(AppConfig.useInsideUI);
        // Lines are applied as they are read and counted from 1. The first sets gameId to a, the
        // second throws, and the third is not reached, so gameId stays a.
        var e = Assert.Throws<FormatException>(() => InitConfig.ApplyConfigText("gameId a\ntestPTID 1x\ngameId b\n"));
        Assert.Contains("line 2", e.Message);
        Assert.Contains("testPTID", e.Message);
        Assert.Contains("'1x'", e.Message);
        Assert.Equal("a", AppConfig.gameId);
    }

    /// <summary>
    /// Creates the host before the object and runs one step, in which InitConfig does its start-up.
    /// The caller must dispose the returned host.
    /// </summary>
    private static (HeadlessHost host, InitConfig config) StartScene()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Framework");
        var config = go.AddComponent<InitConfig>();
        host.Step(1);
        return (host, config);
    }

    [Fact]
    public void Without_file_or_packaged_text_the_eleven_default_lines_are_written_and_read()
    {
        using var root = new FrameworkTestRoot(withContent: false);
        Platform.systemMemorySize = 4096;
        var errors = new List<string>();
        EngineConsole.LogCallback cb = (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        EngineConsole.logMessageReceived += cb;
        var (host, _) = StartScene();
        EngineConsole.logMessageReceived -= cb;
        using (host)
        {
            string file = Path.Combine(root.Persistent, "config", "AppConfig.txt");
            Assert.Equal(string.Join("\r\n", InitConfig.DefaultLines), File.ReadAllText(file));
            Assert.Equal(11, InitConfig.DefaultLines.Length);
            Assert.Contains("找不到AppConfig配置", errors);
            Assert.False(AppConfig.encryptPath);
            Assert.False(AppConfig.useSDK);
            Assert.False(AppConfig.useInsideUI);
            // 62 is 63 without the DEBUG bit. The [DEBUG] start line checked below is in the file
            // all the same, so it was logged before the mask was lowered.
            Assert.Equal((LogLevel)62, LoggerHelper.CurrentLogLevels);
            Assert.Equal(4096, InitConfig.systemMemorySize);
            var lines = root.LogLines();
            Assert.Matches(@"\[DEBUG\]: testload  InitConfig start tm:[0-9.]+ Index = \d+$", lines[1]);
            Assert.Contains("testload  CheckConfig end tm:", lines[2]);
            Assert.Contains("testload  ReadConfigOutside end tm:", lines[3]);
        }
    }

    [Fact]
    public void The_packaged_text_is_copied_unchanged_and_an_existing_file_is_never_rewritten()
    {
        using var root = new FrameworkTestRoot();
        File.WriteAllText(Path.Combine(root.Content, "AppConfig.txt"), "isDebug true\ngameId packaged\n");
        var (host, config) = StartScene();
        using (host)
        {
            string file = Path.Combine(root.Persistent, "config", "AppConfig.txt");
            // The packaged text has bare line feeds, while the default lines are joined with \r\n,
            // so a file rebuilt from lines would show here.
            Assert.Equal("isDebug true\ngameId packaged\n", File.ReadAllText(file));
            Assert.Equal((LogLevel)63, LoggerHelper.CurrentLogLevels);
            Assert.Equal("packaged", AppConfig.gameId);
            Assert.Same(config, InitConfig.Instance);
            File.WriteAllText(file, "gameId edited\n");
            // Reads the settings again from the edited file; the packaged text still says
            // "packaged", so "edited" shows which source wins.
            config.ResetAllConfig();
            Assert.Equal("edited", AppConfig.gameId);
            Assert.Equal("gameId edited\n", File.ReadAllText(file));
        }
    }

    [Fact]
    public void A_file_of_random_bytes_is_read_without_failing_the_start_up()
    {
        using var root = new FrameworkTestRoot();
        string file = Path.Combine(root.Persistent, "config", "AppConfig.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var bytes = new byte[4096];
        new Random(3).NextBytes(bytes);
        // Key and value are parted by a space. With all spaces replaced no line has a value, so
        // random text cannot set anything and the results below are fixed.
        for (int i = 0; i < bytes.Length; i++) if (bytes[i] == (byte)' ') bytes[i] = (byte)'_';
        File.WriteAllBytes(file, bytes);
        Platform.systemMemorySize = 1234;
        var (host, _) = StartScene();
        using (host)
        {
            Assert.Equal((LogLevel)62, LoggerHelper.CurrentLogLevels);
            Assert.Equal(1234, InitConfig.systemMemorySize);
            Assert.Equal(bytes, File.ReadAllBytes(file));
        }
    }

    [Fact]
    public void ReadConfigInside_copies_the_scene_flags()
    {
        using var host = new HeadlessHost();
        // The host is not stepped here; the test sets the component's fields and calls
        // ReadConfigInside itself.
        var config = new GameObject("c").AddComponent<InitConfig>();
        config.useSdk = false;
        config.testPtId = 9;
        config.ShowLogOnUI = true;
        config.ReadConfigInside();
        Assert.True(AppConfig.useInsideData);
        Assert.False(AppConfig.useSDK);
        Assert.Equal(9, AppConfig.testPTID);
        Assert.True(LoggerHelper.ShowLogLocal);
    }
}
