namespace SlideOut.Game;

/// <summary>A level's level or solution text that cannot be read; the message names the mode, the level and the fault.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
