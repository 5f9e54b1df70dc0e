/*
 * Tests where UserFolders puts data, configuration and state. ForUser reads its variables through
 * a function, so the tests pass in made-up values and leave the process's environment alone;
 * OneFolder is tried on a temporary folder.
 */
namespace SlideOut.Engine.Tests;

public sealed class UserFoldersTests
{
    [Theory]
    // variables set (relative values are ignored, as the XDG rules say), and the defaults under HOME
    [InlineData("/x/data", "/x/config", "/x/state", "/x/data/slideout", "/x/config/slideout", "/x/state/slideout")]
    [InlineData(null, null, null, "/home/p/.local/share/slideout", "/home/p/.config/slideout", "/home/p/.local/state/slideout")]
    [InlineData("rel/data", "", "rel", "/home/p/.local/share/slideout", "/home/p/.config/slideout", "/home/p/.local/state/slideout")]
    public void Folders_follow_the_xdg_variables(string? data, string? config, string? state, string wantData, string wantConfig, string wantState)
    {
        // Null stands for a variable that is not set. HOME is always given, so every unusable
        // value can fall back to a path below it.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state, ["HOME"] = "/home/p" };
        var f = UserFolders.ForUser(k => env.GetValueOrDefault(k), null);
        Assert.Equal((wantData, wantConfig, wantState), (f.Data, f.Config, f.State));
    }

    [Fact]
    public void One_folder_holds_everything_and_file_names_stay_inside_it()
    {
        using var dir = new TempDir();
        var f = UserFolders.OneFolder(dir.Path);
        Assert.Equal(Path.Combine(dir.Path, "window.ini"), f.StateFile("window.ini"));
        // A file name may not climb out of its folder, whether by a path or by ".." alone.
        Assert.Throws<ArgumentException>(() => f.StateFile("../window.ini"));
        Assert.Throws<ArgumentException>(() => f.ConfigFile(".."));
        // With no variable set, not even HOME, there is nothing to build a path from.
        Assert.Throws<InvalidOperationException>(() => UserFolders.ForUser(_ => null, null));
    }

    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("slideout-folders-").FullName;
        /// <summary>
        /// Deletes with all contents, since the tested code may have left files.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, true);
    }
}
