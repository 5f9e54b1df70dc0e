using SlideOut.Engine;
using SlideOut.Game;

namespace SlideOut.Scene;

/// <summary>Makes the boosters' component, shared by the game screen's controls and whatever grants hints.</summary>
public sealed class BoostersInstaller : ISceneInstaller
{
    public void Install(SceneContext context) => context.Services.Set(Build(context.Root.transform, context.Board, context.Options));

    public static BoosterManager Build(Transform parent, PlayingManager board, SceneOptions options)
    {
        var obj = new GameObject("Boosters");
        obj.transform.SetParent(parent, false);
        // Settings are in place before the component is created, as the scene editor would have them.
        obj.SetActive(false);
        var boosters = obj.AddComponent<BoosterManager>();
        boosters.testMode = options.BoosterTestMode;
        boosters.board = board;
        obj.SetActive(true);
        return boosters;
    }
}
