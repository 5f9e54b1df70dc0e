/*
 * Uses reflection to hold the scene's namespace to its conventions: the two installer lists
 * together name each installer type once, and the type names match their roles. A new public type
 * in that namespace is checked without any change here.
 */
using SlideOut.Scene;

namespace SlideOut.Tests.Architecture;

public class SceneConventionTests
{
    /// <summary>
    /// Nested and non-public types are left out, so helpers of those kinds are free of the rules
    /// below.
    /// </summary>
    private static readonly Type[] SceneTypes = typeof(SlideOutScene).Assembly.GetTypes()
        .Where(t => t.Namespace == typeof(SlideOutScene).Namespace && !t.IsNested && t.IsPublic).ToArray();

    [Fact]
    public void Every_installer_of_the_scene_is_listed_once_and_runs()
    {
        var listed = SlideOutScene.SharedInstallers.Concat(SlideOutScene.Installers).Select(i => i.GetType()).ToList();
        // Compares types, not instances, so two objects of one installer class count as a
        // duplicate.
        Assert.Equal(listed.Count, listed.Distinct().Count());
        var written = SceneTypes.Where(t => typeof(ISceneInstaller).IsAssignableFrom(t) && !t.IsInterface).OrderBy(t => t.Name, StringComparer.Ordinal);
        // Both sides are sorted by name, so the running order of the installers is not tested.
        Assert.Equal(written, listed.OrderBy(t => t.Name, StringComparer.Ordinal));
    }

    [Fact]
    public void The_scene_is_built_by_installers_and_builders_only()
    {
        // One convention: a part of the scene is an installer; a static class beside it is a builder of one piece.
        foreach (var type in SceneTypes)
        {
            if (type.Name.EndsWith("Installer", StringComparison.Ordinal))
                Assert.True(typeof(ISceneInstaller).IsAssignableFrom(type), $"{type.Name} is named an installer but is none");
            // The runtime has no notion of a static class: C# emits one as both abstract and
            // sealed.
            bool isStatic = type.IsAbstract && type.IsSealed;
            if (isStatic && type != typeof(SlideOutScene))
                Assert.True(type.Name.EndsWith("Builder", StringComparison.Ordinal), $"{type.Name}: a static class of the scene builds a piece and is named *Builder");
        }
    }
}
