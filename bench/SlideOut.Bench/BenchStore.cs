using SlideOut.Engine;
using SlideOut.Engine.Storage;

namespace SlideOut.Bench;

/// <summary>A throwaway data folder with its preferences store, over the shipped content, for a benchmark's scene.</summary>
public static class BenchStore
{
    /// <summary>Fills the platform facts for a new temporary data folder, opens its store and returns the folder.</summary>
    public static string Open()
    {
        var data = Path.Combine(Path.GetTempPath(), "slideout-bench-" + Guid.NewGuid().ToString("N"));
        PlatformFacts.FillFromMachine(data, BenchContent.WithPacks(), "en");
        Prefs.Open(data);
        return data;
    }

    /// <summary>Closes the store and removes the folder <see cref="Open"/> made.</summary>
    public static void Close(string data)
    {
        Prefs.Close();
        try { Directory.Delete(data, true); }
        catch (IOException) { }
    }
}
