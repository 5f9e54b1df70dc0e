/*
 * Guards the folder structure against circular dependencies, seen once through the compiled
 * assembly and once through the imports in the sources. FolderGraph builds the edges, Circles
 * finds the loops, and Describe turns them into the failure message. The last test runs the same
 * search on a small fixture with a known circle, to show that it can find one.
 */
using SlideOut.Game;
using SlideOut.TestConventions;

namespace SlideOut.Tests.Architecture;

public class FolderDependencyTests
{
    [Fact]
    public void No_two_folders_of_the_game_use_each_other_even_through_others()
    {
        var graph = new FolderGraph(typeof(GameManager).Assembly, "SlideOut");
        // The graph sees the uses that hold the game together: the scene installs the game, the interface shows it.
        Assert.Contains(("Scene", "Game"), graph.Edges.Keys);
        // A graph that saw nothing would have no circles and pass, so known edges are required
        // first.
        Assert.Contains(("UI", "Game"), graph.Edges.Keys);
        var circles = graph.Circles();
        Assert.True(circles.Count == 0, "Folders in a circle:\n" + string.Join("\n", circles.SelectMany(graph.Describe)));
    }

    [Fact]
    public void No_two_folders_of_the_game_import_each_other_even_through_others()
    {
        var graph = FolderGraph.FromSources(Path.Combine(FolderGraph.RepositoryFolder(), "src", "SlideOut"), "SlideOut");
        Assert.Contains(("Scene", "UI"), graph.Edges.Keys);
        // Imports of these two folders are not edges in this graph, so they can't form a circle
        // here.
        Assert.DoesNotContain(graph.Edges.Keys, e => e.To == "Framework" || e.To == "Engine");
        var circles = graph.Circles();
        Assert.True(circles.Count == 0, "Folders importing each other:\n" + string.Join("\n", circles.SelectMany(graph.Describe)));
    }

    [Fact]
    public void A_circle_made_only_inside_method_bodies_and_lambdas_is_found()
    {
        // In the fixture, Left calls Right in a method body and Right calls Left only within a
        // lambda. Below is used by Left but uses neither side, so it must have an incoming edge
        // and stay out of the circle.
        var graph = new FolderGraph(typeof(FolderDependencyTests).Assembly, "SlideOut.Tests.Architecture.CircleFixture");
        var circle = Assert.Single(graph.Circles());
        Assert.Equal(new[] { "Left", "Right" }, circle);
        Assert.Contains(graph.Describe(circle), line => line.StartsWith("Left -> Right", StringComparison.Ordinal));
        Assert.Contains(graph.Describe(circle), line => line.StartsWith("Right -> Left", StringComparison.Ordinal));
        Assert.Contains(("Left", "Below"), graph.Edges.Keys);
        Assert.DoesNotContain(graph.Edges.Keys, e => e.From == "Below");
    }
}
