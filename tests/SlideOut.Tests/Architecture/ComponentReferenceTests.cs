/*
 * Searches the source text of the component folders for calls that reach another component through
 * a static such as GameManager.instance. The first test scans the files line by line and the
 * second pins down what the pattern accepts. As this is a text search, not an analysis of compiled
 * code, it judges each line on its own.
 */
using System.Text.RegularExpressions;
using SlideOut.TestConventions;

namespace SlideOut.Tests.Architecture;

public class ComponentReferenceTests
{
    // A call such as GameManager.instance or AdManagement.getInstance: the current world's one, whichever world the
    // caller belongs to. (A static's own body, Scoped.Value.instance, is not a call of that kind.)
    private static readonly Regex CurrentWorldStatic = new(@"(?<![\w.])[A-Z]\w*\.(instance|Instance|getInstance)\b", RegexOptions.Compiled);

    [Theory]
    [InlineData("UI")]
    [InlineData("Game")]
    [InlineData("Ads")]
    public void Components_reach_other_components_through_what_the_installers_hand_them_not_the_current_world(string folder)
    {
        var root = Path.Combine(FolderGraph.RepositoryFolder(), "src", "SlideOut", folder);
        // Only lines that begin with // are skipped; a match in a trailing comment or a string
        // still counts. The index starts at zero, hence the + 1 in the reported line.
        var calls = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .SelectMany(file => File.ReadLines(file).Select((line, i) => (file, line, i)))
            .Where(l => !l.line.TrimStart().StartsWith("//", StringComparison.Ordinal) && !l.line.TrimStart().StartsWith("///", StringComparison.Ordinal))
            .Where(l => CurrentWorldStatic.IsMatch(l.line))
            .Select(l => $"{Path.GetRelativePath(root, l.file)}:{l.i + 1}: {l.line.Trim()}")
            .ToList();
        Assert.True(calls.Count == 0, "Reached through the current world (hand a field from the installer, or read the component's own world):\n" + string.Join("\n", calls));
    }

    /// <summary>
    /// Scoped.Value.instance is passed over because a dot stands before Value, and screen.game
    /// because it neither starts with a capital nor ends in one of the listed names.
    /// </summary>
    [Theory]
    [InlineData("var game = GameManager.instance;", true)]
    [InlineData("AdManagement.getInstance.UserChoseToWatchAd(x, y);", true)]
    [InlineData("if (ScreenManager.Instance is { } s) s.Back();", true)]
    [InlineData("get => Scoped.Value.instance;", false)]
    [InlineData("var game = screen.game;", false)]
    public void The_check_tells_a_current_world_call_from_a_static_own_body(string line, bool found) =>
        Assert.Equal(found, CurrentWorldStatic.IsMatch(line));
}
