/*
 * Checks how HelperProgram.Find looks up a program by bare name in a search path, using a
 * temporary tree with an executable in one folder and a plain file of the same name in another.
 */
using SlideOut.Engine.PlatformServices;

namespace SlideOut.Engine.Tests;

public class HelperProgramTests
{
    [Fact]
    public void A_helper_is_found_only_in_the_absolute_folders_of_the_search_path()
    {
        // The GUID gives each run its own tree, so runs do not meet and the final delete removes
        // only this one.
        var root = Path.Combine(Path.GetTempPath(), "slideout-helper-" + Guid.NewGuid().ToString("N"));
        var bin = Directory.CreateDirectory(Path.Combine(root, "bin")).FullName;
        var other = Directory.CreateDirectory(Path.Combine(root, "other")).FullName;
        try
        {
            var tool = Path.Combine(bin, "tool");
            File.WriteAllText(tool, "#!/bin/sh\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            File.WriteAllText(Path.Combine(other, "tool"), "not executable");

            // The folder with the non-executable file comes first, so the search must pass over it
            // and go on to the next.
            Assert.Equal(tool, HelperProgram.Find("tool", string.Join(Path.PathSeparator, other, bin)));
            // Empty, "." and relative entries are the working directory's stand-ins: never searched.
            Assert.Null(HelperProgram.Find("tool", string.Join(Path.PathSeparator, "", ".", "bin", "./bin")));
            Assert.Null(HelperProgram.Find("tool", other));
            // A name with a path in it is an error, not a miss, even though the tool exists in
            // that folder.
            Assert.Throws<ArgumentException>(() => HelperProgram.Find("./tool", bin));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
