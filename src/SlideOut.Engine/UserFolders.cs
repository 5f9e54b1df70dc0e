namespace SlideOut.Engine;

/// <summary>
/// Where the desktop keeps what it adds to the game's own stores, after the XDG base directories: settings of the
/// desktop in the config folder, the window's place and the level in play in the state folder, progress and
/// downloads in the data folder (the game's preferences store and its LocalFile folder stay there, as they always
/// were). One folder given on the command line holds all three.
/// </summary>
public sealed record UserFolders(string Data, string Config, string State)
{
    /// <summary>Everything in one folder (<c>--data-dir</c>).</summary>
    public static UserFolders OneFolder(string dir) => new(dir, dir, dir);

    /// <summary>The user's folders: <c>$XDG_DATA_HOME/slideout</c>, <c>$XDG_CONFIG_HOME/slideout</c>, <c>$XDG_STATE_HOME/slideout</c>, with their usual defaults.</summary>
    public static UserFolders ForUser() =>
        OperatingSystem.IsWindows()
            ? OneFolder(PlatformFacts.DefaultDataRoot())
            : ForUser(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The XDG folders read from <paramref name="variable"/> with <paramref name="home"/> for their defaults.</summary>
    public static UserFolders ForUser(Func<string, string?> variable, string? home)
    {
        if (string.IsNullOrEmpty(home)) home = variable("HOME");
        string Xdg(string name, string underHome)
        {
            var value = variable(name);
            // The XDG rules ignore relative values.
            if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return Path.Combine(value, "slideout");
            if (string.IsNullOrEmpty(home)) throw new InvalidOperationException($"Cannot find the home folder: set HOME or {name}, or pass a data folder.");
            return Path.Combine(home, underHome, "slideout");
        }
        return new UserFolders(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), Xdg("XDG_CONFIG_HOME", ".config"), Xdg("XDG_STATE_HOME", Path.Combine(".local", "state")));
    }

    /// <summary>A file of the state folder, the folder made when missing.</summary>
    public string StateFile(string name) => InFolder(State, name);

    /// <summary>A file of the config folder, the folder made when missing.</summary>
    public string ConfigFile(string name) => InFolder(Config, name);

    private static string InFolder(string folder, string name)
    {
        if (name.IndexOfAny(new[] { '/', '\\' }) >= 0 || name is "." or "..") throw new ArgumentException($"'{name}' must be a plain file name.", nameof(name));
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }
}
