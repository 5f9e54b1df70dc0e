namespace SlideOut.Engine.Storage;

/// <summary>Another running copy of the game holds the data folder's lock.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base($"the game is already running with the data folder '{folder}'", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
