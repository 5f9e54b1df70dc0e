using SlideOut.Engine;
using SlideOut.Engine.Storage;

namespace SlideOut.Tests.Game;

/// <summary>A fresh preferences store in a temporary folder, closed and removed afterwards.</summary>
public sealed class TestStore : IDisposable
{
    public TestStore()
    {
        Folder = Path.Combine(Path.GetTempPath(), "slideout-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        EngineConsole.WriteToStandardError = false;
        Prefs.Open(Folder);
        Prefs.DeleteAll();
    }

    public string Folder { get; }

    /// <summary>Closes and opens the store again, as a restart of the app would.</summary>
    public void Reopen()
    {
        Prefs.Close();
        Prefs.Open(Folder);
    }

    public void Dispose()
    {
        Prefs.Close();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
