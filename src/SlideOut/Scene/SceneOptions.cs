namespace SlideOut.Scene;

/// <summary>How the application was started: the command-line options the scene and its hosts read.</summary>
public sealed record SceneOptions
{
    /// <summary>Folder holding all persistent state; null for the user's default data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Window size in window units.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>"en" or "zh" to override the system language; null follows the machine.</summary>
    public string? Language { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Write a PNG of the last frame here, then quit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Print key=value statistics at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Show every line of the engine console on the terminal, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Open straight into a level: the game mode (as given before the colon of MODE:LEVEL).</summary>
    public string? LevelMode { get; init; }

    /// <summary>The level number given after the colon of MODE:LEVEL.</summary>
    public int? Level { get; init; }
}
