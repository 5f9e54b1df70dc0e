using SlideOut.Engine;
using SlideOut.Framework;
using SlideOut.Framework.Startup;
using SlideOut.Services.Bridges;

namespace SlideOut.Scene;

/// <summary>Adds the framework's start-up, per-frame pump and quit clean-up to the scene.</summary>
public sealed class FrameworkInstaller : ISceneInstaller
{
    public void Install(SceneContext context) => Build(context.Root);

    /// <summary>The framework's object under <paramref name="root"/>.</summary>
    public static GameObject Build(GameObject root)
    {
        var go = new GameObject("Framework");
        go.transform.SetParent(root.transform, false);
        go.AddComponent<InitConfig>();
        go.AddComponent<FrameworkPump>();
        go.AddComponent<initSetting>();
        return go;
    }
}
