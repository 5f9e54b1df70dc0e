/*
 * Checks how lines of key=value text become a ServiceSettings and how a packaged file and a local
 * override combine. The first two tests hand text straight to Parse, along with a source name for
 * messages and a base whose values fill in what the text leaves out. The last two write real files
 * into a temporary folder and go through Load, which finds them by the static Platform paths.
 * Those paths are shared by the whole process, so both tests save them first and put them back in
 * finally.
 */
using SlideOut.Engine;
using SlideOut.Services.Bridges;

namespace SlideOut.Tests.Services;

public class ServiceSettingsTests
{
    [Fact]
    public void Settings_read_their_keys_and_an_override_replaces_only_what_it_names()
    {
        var packaged = ServiceSettings.Parse("# comment\nstore_page_url=https://a.example/x\nsocial_leaderboards=One, Two\nsocial_sign_in_fails=no\n", "packaged", new ServiceSettings());
        // Parsed on top of packaged, so the store page and the leaderboards asserted below can
        // only come from the base, while the sign-in flag is turned from no to true.
        var local = ServiceSettings.Parse("social_sign_in_fails=true\n", "local", packaged);
        Assert.Equal("https://a.example/x", local.StorePageUrl);
        Assert.Equal(new[] { "One", "Two" }, local.SocialLeaderboards);
        Assert.True(local.SocialSignInFails);
        Assert.True(local.Social.SignInFails);
    }

    [Theory]
    [InlineData("store_page_url=javascript:alert(1)", "not an http or https address")]
    [InlineData("store_page_url=/relative/page", "not an http or https address")]
    [InlineData("social_sign_in_fails=maybe", "'maybe' is not true or false")]
    [InlineData("colour=blue", "unknown setting 'colour'")]
    [InlineData("just words", "is not key=value")]
    public void A_bad_line_is_refused_naming_the_file_the_line_and_the_problem(string line, string problem)
    {
        var ex = Assert.Throws<InvalidDataException>(() => ServiceSettings.Parse("# first\n" + line, "settings.txt", new ServiceSettings()));
        Assert.Contains("settings.txt, line 2", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void A_bad_override_keeps_the_packaged_settings()
    {
        var root = Path.Combine(Path.GetTempPath(), "slideout-settings-" + Guid.NewGuid().ToString("N"));
        var (content, persistent) = (Platform.contentPath, Platform.persistentDataPath);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "content"));
            Directory.CreateDirectory(Path.Combine(root, "LocalFile", "config"));
            File.WriteAllText(Path.Combine(root, "content", ServiceSettings.FileName), "store_page_url=https://good.example/\n");
            // An ftp address fails the same http or https check as above, so Load has to drop the
            // override and keep the packaged address.
            File.WriteAllText(Path.Combine(root, "LocalFile", "config", ServiceSettings.FileName), "store_page_url=ftp://bad.example/\n");
            Platform.contentPath = Path.Combine(root, "content");
            Platform.persistentDataPath = Path.Combine(root, "LocalFile");
            Assert.Equal("https://good.example/", ServiceSettings.Load().StorePageUrl);
        }
        finally
        {
            (Platform.contentPath, Platform.persistentDataPath) = (content, persistent);
            Directory.Delete(root, true);
        }
    }
    [Fact]
    public void A_bad_packaged_line_is_named_and_skipped_and_the_other_lines_apply()
    {
        var root = Path.Combine(Path.GetTempPath(), "slideout-settings-" + Guid.NewGuid().ToString("N"));
        var (content, persistent) = (Platform.contentPath, Platform.persistentDataPath);
        var errors = new List<string>();
        EngineConsole.LogCallback cb = (m, _, t) => { if (t == LogType.Error) lock (errors) errors.Add(m); };
        EngineConsole.logMessageReceived += cb;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "content"));
            var packaged = Path.Combine(root, "content", ServiceSettings.FileName);
            File.WriteAllText(packaged, "bogus=1\nstore_page_url=https://good.example/\nsocial_sign_in_fails=maybe\nsocial_player_name=Ann\n");
            Platform.contentPath = Path.Combine(root, "content");
            Platform.persistentDataPath = Path.Combine(root, "LocalFile");
            var settings = ServiceSettings.Load();
            Assert.Equal("https://good.example/", settings.StorePageUrl);
            Assert.Equal("Ann", settings.SocialPlayerName);
            // Exactly two errors: the missing LocalFile folder must not add a third.
            Assert.Equal(2, errors.Count);
            Assert.Contains(errors, e => e.Contains(packaged + ", line 1", StringComparison.Ordinal) && e.Contains("unknown setting 'bogus'", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains(packaged + ", line 3", StringComparison.Ordinal));
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting messages from
            // later tests.
            EngineConsole.logMessageReceived -= cb;
            (Platform.contentPath, Platform.persistentDataPath) = (content, persistent);
            Directory.Delete(root, true);
        }
    }
}
