/*
 * Runs the install script and the command it installs as child processes whose home and data
 * folders lie in a temporary folder, then checks what each left on disk. The long test is one
 * sequence in which each stage uses what the one before left: install, validate, look at the
 * icons, start the game, uninstall. Shell runs a program and gives back its exit code and output,
 * and RepoFile finds the script in the repository. The second test needs no install and asks the
 * built app directly through AppRunner.
 */
using System.Diagnostics;
using System.Xml.Linq;

namespace SlideOut.Desktop.Tests;

/// <summary>The desktop install into a throwaway home: validated entries, icons drawn by the game, the installed command starting the game, and an uninstall that leaves the player's data.</summary>
public sealed class DesktopInstallTests : IClassFixture<VirtualDisplay>
{
    public DesktopInstallTests(VirtualDisplay display) => display.Use();

    private const string Id = "io.github.slideout.SlideOut";

    [Fact]
    public void Install_validates_starts_the_installed_command_and_uninstalls_cleanly()
    {
        AppRunner.RequireDisplay();
        using var home = new TempFolder();
        string dataHome = Path.Combine(home.Path, "xdg-data");
        // Install, run and uninstall share this environment, so they resolve the same folders: the
        // entries and icons go under XDG_DATA_HOME, the command under HOME.
        var env = new Dictionary<string, string?> { ["HOME"] = home.Path, ["XDG_DATA_HOME"] = dataHome };
        string publish = Path.GetDirectoryName(AppRunner.AppExecutable)!;

        var install = Shell(RepoFile("scripts/desktop-install.sh"), env, "install", publish);
        Assert.True(install.Code == 0, install.Output);

        string desktop = Path.Combine(dataHome, "applications", Id + ".desktop");
        string metainfo = Path.Combine(dataHome, "metainfo", Id + ".metainfo.xml");
        var validate = Shell("desktop-file-validate", env, desktop);
        // The exit code alone is not enough: the validator can print warnings or hints and still
        // exit with 0, so any output fails too.
        Assert.True(validate.Code == 0 && validate.Output.Trim().Length == 0, "desktop-file-validate: " + validate.Output);
        var appstream = Shell("appstreamcli", env, "validate", "--no-net", metainfo);
        Assert.True(appstream.Code == 0, "appstreamcli validate: " + appstream.Output);
        Assert.Contains($"<release version=\"", File.ReadAllText(metainfo));
        Assert.DoesNotContain("@VERSION@", File.ReadAllText(metainfo));

        // Every hicolor size is a square PNG of that size, and the scalable icon is an SVG document.
        foreach (int size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
        {
            var png = Picture.Load(Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            // The size check alone would pass a transparent picture, so more than half of it must
            // be nearly opaque.
            Assert.True(png.Share(0, 0, 1, 1, c => c.a > 0.9f) > 0.5, $"the {size} px icon is mostly empty");
        }
        var svg = XDocument.Load(Path.Combine(dataHome, "icons", "hicolor", "scalable", "apps", Id + ".svg"));
        Assert.Equal("svg", svg.Root!.Name.LocalName);

        // The entry's command is the installed program, and it starts the game.
        string exec = File.ReadAllLines(desktop).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.StartsWith(home.Path, exec);
        string command = Path.Combine(home.Path, ".local", "bin", "slideout");
        // The command must be a link. It is followed to its final target, and both paths are made
        // full before they are compared.
        Assert.Equal(Path.GetFullPath(exec), Path.GetFullPath(new FileInfo(command).ResolveLinkTarget(true)!.FullName));
        // The progress lies outside the data and .local folders the uninstall is checked on, so
        // the last assertion can tell the player's data from installed files.
        string data = Path.Combine(home.Path, "progress");
        var run = Shell(command, env, "--data-dir", data, "--frames", "20", "--stats");
        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("frames=20", run.Output);
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")));

        var uninstall = Shell(RepoFile("scripts/desktop-install.sh"), env, "uninstall");
        Assert.True(uninstall.Code == 0, uninstall.Output);
        Assert.False(File.Exists(desktop));
        Assert.False(File.Exists(metainfo));
        // LinkTarget reads the link itself, so a link left behind after its target was deleted is
        // noticed as well.
        Assert.False(File.Exists(command) || new FileInfo(command).LinkTarget != null);
        Assert.False(Directory.Exists(Path.Combine(home.Path, ".local", "lib", "slideout")));
        // Only files count here; emptied icon folders may stay.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(dataHome, "icons"), "*", SearchOption.AllDirectories));
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "uninstalling removed the player's progress");
    }

    [Fact]
    public void Version_and_help_answer_without_a_window()
    {
        var version = AppRunner.Run(new[] { "--version" }, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, version.ExitCode);
        // The pattern spans the whole output: "SlideOut 1.4.0" with a line end passes, while
        // "SlideOut 1.4.0-beta" or a second line of text fails.
        Assert.Matches(@"^SlideOut \d+\.\d+\.\d+\s*$", version.Stdout);
        var help = AppRunner.Run(new[] { "--help" }, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--version", help.Stdout);
        Assert.Contains("--install", help.Stdout);
        var bad = AppRunner.Run(new[] { "--write-icons", "/nonexistent/folder" });
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("not an existing folder", bad.Stderr);
    }

    /// <summary>
    /// Walks up from the test's output folder to the one holding SlideOut.sln; with no such folder
    /// above, it ends in a null reference.
    /// </summary>
    private static string RepoFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SlideOut.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, relative);
    }

    /// <summary>
    /// Needs a current VirtualDisplay. The caller's variables are written after DISPLAY, so they
    /// win over it. A program still running after two minutes is killed with its children, and the
    /// test fails with a timeout.
    /// </summary>
    private static (int Code, string Output) Shell(string program, IDictionary<string, string?> env, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = VirtualDisplay.Current!.Name;
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs; one left unread could fill up and block
        // it until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException(program + " did not finish"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
