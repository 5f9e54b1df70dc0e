/*
 * Command line front end of the bundle builder. Main wraps Run and turns expected failures into a
 * message and exit code 1. Run collects the options into a dictionary, fills the build options
 * from it, lets the command choose where the sources come from, and hands both to
 * BundleBuilder.Build.
 */
using SlideOut.Framework.Res;

namespace SlideOut.Bundler;

/// <summary>
/// Builds bundle families.
///   build --family ui|res --source DIR --out DIR [--hashed] [--pos ORIG|LOCAL|…] [--type UI|DATA|…] [--sub N] [--ver FILE]
///   ui --content DIR --out DIR [--hashed] [--ver FILE]        SlideOut's "ui" family (content/ui and the pack banners)
/// </summary>
public static class Program
{
    /// <summary>
    /// The caught types cover bad arguments, malformed source files and file system failures; other
    /// exceptions pass through.
    /// </summary>
    public static int Main(string[] args)
    {
        try
        {
            return Run(args, Console.Out);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("bundler: " + ex.Message);
            return 1;
        }
    }

    /// <summary>
    /// Reports bad input by throwing, so a caller other than Main must handle the exceptions
    /// itself. Help that was asked for returns 0; an empty command line prints the same text but
    /// returns 1.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            output.WriteLine("usage: bundler build --family ui|res --source DIR --out DIR [--hashed] [--pos POS] [--type TYPE] [--sub N] [--ver FILE]");
            output.WriteLine("       bundler ui --content DIR --out DIR [--hashed] [--ver FILE]");
            return args.Length == 0 ? 1 : 0;
        }
        var opts = new Dictionary<string, string?>(StringComparer.Ordinal);
        // Starts at 1 because the first argument is the command. If an option is repeated, the
        // last value wins.
        for (int i = 1; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"Unexpected argument '{a}'.");
            if (a == "--hashed") { opts[a] = "true"; continue; }
            if (i + 1 >= args.Length) throw new ArgumentException($"Option '{a}' needs a value.");
            // Advancing the index here consumes the value, so the loop does not take it for an
            // argument of its own.
            opts[a] = args[++i];
        }
        // An empty value counts as missing.
        string Need(string key) => opts.TryGetValue(key, out var v) && !string.IsNullOrEmpty(v) ? v : throw new ArgumentException($"Option '{key}' is required.");
        // Filled before the command is looked at, so a missing --out is reported even ahead of an
        // unknown command.
        var options = new BundleBuildOptions
        {
            OutDir = Need("--out"),
            Hashed = opts.ContainsKey("--hashed"),
            VerFile = opts.TryGetValue("--ver", out var ver) ? ver : null,
        };
        // Names must match in case: "ORIG" is accepted, "orig" throws an ArgumentException that
        // Main reports. These options are read before the switch and so apply to both commands.
        if (opts.TryGetValue("--pos", out var pos)) options.Pos = Enum.Parse<VerData.ResPos>(pos!, ignoreCase: false);
        if (opts.TryGetValue("--type", out var type)) options.Type = Enum.Parse<VerData.ResType>(type!, ignoreCase: false);
        if (opts.TryGetValue("--sub", out var sub))
        {
            options.Sub = int.Parse(sub!, System.Globalization.CultureInfo.InvariantCulture);
            if (options.Sub is < 0 or > 255) throw new ArgumentException($"--sub {sub} is outside 0..255.");
        }
        List<BundleSource> sources;
        switch (args[0])
        {
            case "build":
                options.Family = Need("--family");
                sources = BundleBuilder.ReadSourceFolder(Need("--source"));
                break;
            case "ui":
                options.Family = "ui";
                // This command fixes the family itself and does not read --family.
                sources = UiFamily.Sources(Need("--content"));
                break;
            default:
                throw new ArgumentException($"Unknown command '{args[0]}' (build, ui).");
        }
        var result = BundleBuilder.Build(sources, options);
        // The count leaves out the manifest, which the message names separately.
        output.WriteLine($"built {result.Bundles.Count} bundles and the manifest '{options.Family}' into {options.OutDir}" + (result.VerFile != null ? $", records in {result.VerFile}" : ""));
        return 0;
    }
}
