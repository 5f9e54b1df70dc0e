using SlideOut.Game;

namespace SlideOut.Bench;

/// <summary>Where the benchmarks find the shipped content with its packs.</summary>
public static class BenchContent
{
    /// <summary>SLIDEOUT_CONTENT when set, else the first folder above the benchmarks' own with a "content" holding packs.</summary>
    public static string WithPacks()
    {
        var env = Environment.GetEnvironmentVariable("SLIDEOUT_CONTENT");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var modes = Path.Combine(dir.FullName, "content", GameModesData.ModesFolder);
            if (Directory.Exists(modes) && Directory.EnumerateFiles(modes, "*.json").Any()) return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("No content folder with packs found; set SLIDEOUT_CONTENT to one.");
    }
}
