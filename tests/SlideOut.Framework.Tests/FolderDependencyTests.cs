/*
 * Builds a graph of which framework folders depend on which, once from the compiled assembly and
 * once from the source files, and fails if folders form a circle. Each test first asserts edges
 * known to exist, since an empty graph would have no circles and pass unnoticed.
 */
using SlideOut.TestConventions;

namespace SlideOut.Framework.Tests;

public class FolderDependencyTests
{
    [Fact]
    public void No_two_folders_of_the_framework_use_each_other_even_through_others()
    {
        var graph = new FolderGraph(typeof(LoggerHelper).Assembly, "SlideOut.Framework");
        // The resources stand on the framework's logging and timers; the start-up binds the resources' loader.
        Assert.Contains(("Res", "(root)"), graph.Edges.Keys);
        Assert.Contains(("Startup", "Res"), graph.Edges.Keys);
        var circles = graph.Circles();
        Assert.True(circles.Count == 0, "Folders in a circle:\n" + string.Join("\n", circles.SelectMany(graph.Describe)));
    }

    [Fact]
    public void No_two_folders_of_the_framework_import_each_other_even_through_others()
    {
        // Reads the sources from disk, so it needs the repository folder and not just the built
        // assembly.
        var graph = FolderGraph.FromSources(Path.Combine(FolderGraph.RepositoryFolder(), "src", "SlideOut.Framework"), "SlideOut.Framework");
        Assert.Contains(("Startup", "Res"), graph.Edges.Keys);
        var circles = graph.Circles();
        Assert.True(circles.Count == 0, "Folders importing each other:\n" + string.Join("\n", circles.SelectMany(graph.Describe)));
    }
}
