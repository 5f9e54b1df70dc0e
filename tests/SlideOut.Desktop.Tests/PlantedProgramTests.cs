namespace SlideOut.Desktop.Tests;

/// <summary>
/// Started from a hostile folder that holds programs named like the helpers the game may use (fontconfig's tools,
/// xdg-user-dir), the game runs none of them and changes nothing in that folder.
/// </summary>
public class PlantedProgramTests : IClassFixture<VirtualDisplay>
{
    public PlantedProgramTests(VirtualDisplay display) => display.Use();

    private static readonly string[] Planted = { "fc-match", "fc-list", "xdg-user-dir" };

    private static Dictionary<string, (long, DateTime)> Snapshot(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(p => p, p => (File.Exists(p) ? new FileInfo(p).Length : -1, File.GetLastWriteTimeUtc(p)));

    [Fact]
    public void Programs_planted_in_the_working_directory_are_never_run()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var hostile = Directory.CreateDirectory(tmp.File("hostile")).FullName;
        var markers = Directory.CreateDirectory(tmp.File("markers")).FullName;
        foreach (var name in Planted)
        {
            var path = Path.Combine(hostile, name);
            File.WriteAllText(path, $"#!/bin/sh\necho ran > '{Path.Combine(markers, name)}'\necho /tmp\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var before = Snapshot(hostile);
        // A PATH with empty and relative entries names the working directory as well.
        var path0 = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        var env = new Dictionary<string, string?> { ["PATH"] = ":.:" + path0 };

        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--frames", "90", "--stats" }, env, workingDirectory: hostile);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Empty(Directory.GetFiles(markers));
        Assert.Equal(before, Snapshot(hostile));
        // Text is still drawn from the machine's fonts, found without the tools.
        var fonts = r.Stats()["fonts"];
        Assert.False(string.IsNullOrEmpty(fonts), "no font was used: " + r.Stdout);
    }
}
