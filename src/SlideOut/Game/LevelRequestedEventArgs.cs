namespace SlideOut.Game;

/// <summary>A level the game asks to open: the mode's position and the level's index in it (0-based).</summary>
public sealed class LevelRequestedEventArgs : EventArgs
{
    public LevelRequestedEventArgs(int mode, int index)
    {
        Mode = mode;
        Index = index;
    }

    public int Mode { get; }

    public int Index { get; }

    /// <summary>Set by whoever opens it: false (the default) when nothing opened.</summary>
    public bool Opened { get; set; }
}
