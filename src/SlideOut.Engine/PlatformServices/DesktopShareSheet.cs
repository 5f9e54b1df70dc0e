using System.Diagnostics;
using System.Globalization;

namespace SlideOut.Engine.PlatformServices;

/// <summary>
/// Sharing on the desktop: the picture is saved in the user's pictures folder (as <c>xdg-user-dir PICTURES</c>
/// names it), or in the game's data folder when there is none, under a name made of the date and time.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly Func<DateTime> _now;
    private readonly Func<string?> _picturesFolder;

    /// <param name="now">The clock that names the files; local time when null.</param>
    /// <param name="picturesFolder">
    /// Where pictures go; when null, the desktop's pictures folder, asked once in the background as the sheet is
    /// made (starting the tool takes milliseconds that a share should not wait for).
    /// </param>
    public DesktopShareSheet(Func<DateTime>? now = null, Func<string?>? picturesFolder = null)
    {
        _now = now ?? (() => DateTime.Now);
        if (picturesFolder == null)
        {
            var lookup = Task.Run(PicturesFolder);
            picturesFolder = () => lookup.Result;
        }
        _picturesFolder = picturesFolder;
    }

    /// <summary>The last file written, or null before the first share.</summary>
    public string? LastFile { get; private set; }

    /// <summary>The caption of the last share.</summary>
    public string LastCaption { get; private set; } = "";

    public string Share(byte[] jpeg, string caption)
    {
        ArgumentNullException.ThrowIfNull(jpeg);
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8)
            throw new ArgumentException("The picture to share is not a JPEG.", nameof(jpeg));
        var folder = _picturesFolder() ?? Platform.persistentDataPath;
        if (string.IsNullOrEmpty(folder)) throw new InvalidOperationException("There is no folder to save the shared picture in.");
        Directory.CreateDirectory(folder);
        var stem = "SlideOut_" + _now().ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".jpg");
        // Two shares within a second keep both pictures.
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".jpg");
        var temp = path + ".part";
        File.WriteAllBytes(temp, jpeg);
        File.Move(temp, path);
        LastFile = path;
        LastCaption = caption ?? "";
        return path;
    }

    /// <summary>
    /// The user's pictures folder from <c>xdg-user-dir PICTURES</c>; null when the tool is missing, answers
    /// nothing, or answers the home folder itself (its answer when no pictures folder is set up). The tool is
    /// started from its absolute place in <c>PATH</c>, never from the working directory.
    /// </summary>
    public static string? PicturesFolder()
    {
        var tool = HelperProgram.Find("xdg-user-dir");
        if (tool == null) return null;
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("PICTURES");
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            if (p.ExitCode != 0 || output.Length == 0 || !Path.IsPathRooted(output)) return null;
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (Path.TrimEndingDirectorySeparator(output) == Path.TrimEndingDirectorySeparator(home)) return null;
            return output;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
