using SlideOut.Content;
using SlideOut.Engine;

namespace SlideOut.App;

/// <summary>The options that answer and exit without opening a window: the version, and the icons for the desktop install.</summary>
public static class DesktopCommands
{
    /// <summary>Runs <paramref name="args"/> when it is one of these commands; the exit code, or null when it is not.</summary>
    public static int? TryRun(IReadOnlyList<string> args)
    {
        if (args.Count == 0) return null;
        switch (args[0])
        {
            case "--version":
            case "-V":
                if (args.Count > 1) throw new OptionsException("--version takes no other option");
                Console.WriteLine($"SlideOut {Platform.version}");
                return 0;
            case "--write-icons":
                if (args.Count != 2 || args[1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException("--write-icons needs one folder and no other option");
                return WriteIcons(args[1]);
            default:
                return null;
        }
    }

    private static int WriteIcons(string dir)
    {
        // Only into a folder that exists: the installer makes a fresh one.
        if (!Directory.Exists(dir)) throw new OptionsException($"--write-icons '{dir}' is not an existing folder");
        foreach (int size in AppIcon.HicolorSizes)
            File.WriteAllBytes(Path.Combine(dir, size + ".png"), AppIcon.Png(size));
        File.WriteAllText(Path.Combine(dir, "icon.svg"), AppIcon.Svg());
        return 0;
    }
}
