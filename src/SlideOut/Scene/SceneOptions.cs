namespace SlideOut.Scene;

/// <summary>How the application was started: the command-line options the scene and its hosts read.</summary>
public sealed record SceneOptions
{
    /// <summary>Folder holding all persistent state; null for the user's default data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Window size in window units.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>True when the size was asked for on the command line, so the remembered window size does not apply.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Where the level in play is kept across restarts (the state folder); null keeps nothing.</summary>
    public string? ResumeFile { get; init; }

    /// <summary>A language code of the tables ("en", "zh", "es", …) to override the system language; null follows the machine.</summary>
    public string? Language { get; init; }

    /// <summary>A colour set's id to use for this run instead of the stored choice (not saved).</summary>
    public string? ColourSet { get; init; }

    /// <summary>An interface text size in per cent for this run instead of the stored choice (not saved).</summary>
    public int? TextSize { get; init; }

    /// <summary>Reduced motion for this run whatever the stored choice (not saved).</summary>
    public bool ReducedMotion { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Write a PNG of the last frame here, then quit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Print key=value statistics at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Keep the scene's statistics in this file while running (rewritten every few frames), for scripts that wait on them.</summary>
    public string? StatsFile { get; init; }

    /// <summary>Show every line of the engine console on the terminal, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Open straight into a level: the game mode (as given before the colon of MODE:LEVEL).</summary>
    public string? LevelMode { get; init; }

    /// <summary>The level number given after the colon of MODE:LEVEL.</summary>
    public int? Level { get; init; }

    /// <summary>Open straight into the screen of this id (one of the scene's <see cref="StartScreens"/>); null for the main screen.</summary>
    public string? StartScreen { get; init; }

    /// <summary>What follows the id's colon: the game mode (its id or name) of "levels" and "game".</summary>
    public string? StartMode { get; init; }

    /// <summary>
    /// A level to open on the game screen at start: a level code, a database line or a share text, already read
    /// and proven solvable by whoever set it (the command line's --code and --open).
    /// </summary>
    public string? Code { get; init; }

    public const string AdsOn = "on", AdsOff = "off", AdsNoFill = "nofill", AdsSilent = "silent", AdsOffline = "offline";

    /// <summary>The values <see cref="Ads"/> takes.</summary>
    public static IReadOnlyList<string> AdsModes { get; } = new[] { AdsOn, AdsOff, AdsNoFill, AdsSilent, AdsOffline };

    /// <summary>
    /// Ads: "on" (the default), "off" (no banner and no interstitial; rewarded ads the player asks for still play),
    /// or the demo network's fill: "nofill" (every load fails), "silent" (loads never answer), "offline" (no internet).
    /// </summary>
    public string Ads { get; init; } = AdsOn;

    /// <summary>Milliseconds the demo ad network takes to answer a load.</summary>
    public int AdLatencyMs { get; init; } = 350;

    /// <summary>The boosters' test switch: a first stock of 300 hints instead of 2.</summary>
    public bool BoosterTestMode { get; init; }
}
