namespace SlideOut.Engine.Storage;

/// <summary>A write the game refused because a symbolic link would have taken it out of the data folder.</summary>
public sealed class RefusedWriteException : IOException
{
    public RefusedWriteException(string path, string why)
        : base($"Refused to write '{path}': {why}.")
    {
        Path = path;
    }

    /// <summary>The full path that was refused.</summary>
    public string Path { get; }
}
