using SlideOut.Engine;
using SlideOut.Framework.Res;

namespace SlideOut.Scene;

/// <summary>
/// Puts the asset loader façade into the scene: creating it initialises the "ui" family and reads its manifest
/// from the packaged bundles (built from content/ by the bundler after every build of the app).
/// </summary>
public sealed class LoaderInstaller : ISceneInstaller
{
    public void Install(SceneContext context) => context.Services.Set(Build(context.Root, context.Stats));

    /// <summary>The loader façade, with its lines in <paramref name="stats"/>.</summary>
    public static AssetLoader2 Build(GameObject root, StatsReport stats)
    {
        ArgumentNullException.ThrowIfNull(root);
        var loader = AssetLoader2.Instance;
        stats.Add("ui_bundles", () => (AssetLoader2.Current?.uiLoader?.m_Manifest?.GetAllAssetBundles().Length ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        stats.Add("ui_manifest", () => AssetLoader2.Current?.uiLoader?.m_Manifest != null ? "ok" : "missing");
        return loader;
    }
}
