using System.Diagnostics;

namespace SlideOut.Desktop;

/// <summary>
/// Finds font files on the machine through fontconfig, Latin first and then fonts with Chinese glyphs. Only
/// TrueType and OpenType files qualify: raylib cannot read TTC collections.
/// </summary>
public static class FontFinder
{
    private static readonly string[] KnownFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "C:\\Windows\\Fonts\\msyh.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    /// <summary>Usable font files in the order glyphs are looked up: bold Latin, regular Latin, then CJK.</summary>
    public static IReadOnlyList<string> Candidates()
    {
        var list = new List<string>();
        void Add(string? path)
        {
            if (string.IsNullOrWhiteSpace(path)) return;
            path = path.Trim();
            if (!IsLoadable(path) || list.Contains(path)) return;
            list.Add(path);
        }
        // The four questions run at once; their answers are taken in this order.
        var bold = Task.Run(() => FcMatch("sans-serif:bold:lang=en"));
        var regular = Task.Run(() => FcMatch("sans-serif:lang=en"));
        var chinese = Task.Run(() => FcMatch("sans-serif:lang=zh-cn"));
        var withHan = Task.Run(() => FcList(":charset=4e2d").ToList());
        Add(bold.GetAwaiter().GetResult());
        Add(regular.GetAwaiter().GetResult());
        Add(chinese.GetAwaiter().GetResult());
        foreach (var f in withHan.GetAwaiter().GetResult()) Add(f);
        foreach (var f in KnownFiles) Add(f);
        return list;
    }

    private static bool IsLoadable(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return (ext == ".ttf" || ext == ".otf") && File.Exists(path);
    }

    private static string? FcMatch(string pattern) => Run("fc-match", "-f", "%{file}", pattern);

    private static IEnumerable<string> FcList(string pattern)
    {
        var output = Run("fc-list", pattern, "file");
        if (output == null) return Array.Empty<string>();
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.TrimEnd(':').Trim())
            .OrderBy(f => f.Contains("Fallback", StringComparison.OrdinalIgnoreCase) ? 1 : 0);
    }

    private static string? Run(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit(3000);
            return p.ExitCode == 0 ? text : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine: the known paths are tried instead.
            return null;
        }
    }
}
