using SlideOut.Engine;

namespace SlideOut.UI;

/// <summary>Opens the level asked for on the command line once everything has started.</summary>
public class GameStartHook : Component
{
    /// <summary>The game mode to open at start (its id or name), or null.</summary>
    public string? openMode;

    /// <summary>The 1-based level of <see cref="openMode"/> to open.</summary>
    public int openLevel;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(openMode)) GameEntry.OpenByName(openMode, openLevel);
    }
}
