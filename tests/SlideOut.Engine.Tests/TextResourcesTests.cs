/*
 * Checks that text is loaded by name from the content folder and that names leading out of it are
 * refused. The constructor builds a fresh temporary folder for each case and points the static
 * Platform.contentPath at it; Dispose deletes it.
 */
using SlideOut.Engine.Storage;

namespace SlideOut.Engine.Tests;

public sealed class TextResourcesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("slideout-content-").FullName;

    public TextResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "modes"));
        File.WriteAllText(Path.Combine(_root, "AppConfig.txt"), "appid = 1");
        File.WriteAllText(Path.Combine(_root, "modes", "easy.json"), "{\"a\":1}");
        File.WriteAllText(Path.Combine(_root, "plain"), "no extension");
        // This file lies beside the content folder, and its path begins with the folder's own
        // path, so a bare prefix comparison would let it through.
        File.WriteAllText(Path.Combine(_root, "..", Path.GetFileName(_root) + "-secret.txt"), "outside");
        Platform.contentPath = _root;
    }

    public void Dispose()
    {
        Directory.Delete(_root, true);
        // The file outside is not covered by the recursive delete above.
        File.Delete(Path.Combine(Path.GetDirectoryName(_root)!, Path.GetFileName(_root) + "-secret.txt"));
    }

    [Theory]
    [InlineData("AppConfig", "appid = 1")]
    [InlineData("AppConfig.txt", "appid = 1")]
    [InlineData("modes/easy", "{\"a\":1}")]
    [InlineData("plain", "no extension")]
    [InlineData("missing", null)]
    public void Loads_by_name_with_or_without_extension(string name, string? expected) =>
        Assert.Equal(expected, TextResources.Load(name));

    [Theory]
    [InlineData("../x")]
    [InlineData("modes/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Refuses_names_that_leave_the_content_folder(string name)
    {
        var ex = Assert.Throws<ArgumentException>(() => TextResources.Load(name));
        // An empty name is contained in any message, so the word "empty" is looked for instead.
        Assert.Contains(name.Length == 0 ? "empty" : name, ex.Message);
        var sibling = "../" + Path.GetFileName(_root) + "-secret";
        Assert.Throws<ArgumentException>(() => TextResources.Load(sibling));
    }
}
