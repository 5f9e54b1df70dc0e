namespace SlideOut.Content;

/// <summary>The pictograms of the game's controls (white glyphs, tinted by the image that shows them).</summary>
public enum IconKind
{
    Hint,
    Undo,
    Replay,
    Pause,
    Back,
    Next,
    Play,
    Home,
    Close,
    Check,
    Levels,
    Video,
    SoundOn,
    SoundOff,
    MusicOn,
    MusicOff,
    Gift,
    Share,
    Settings,
    Redo,
}
