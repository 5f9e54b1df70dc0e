using SlideOut.Engine;
using SlideOut.Game;

namespace SlideOut.Scene;

/// <summary>Makes the boosters' component, shared by the game screen's controls and whatever grants hints.</summary>
public sealed class BoostersInstaller : ISceneInstaller
{
    public void Install(SceneContext context) => context.Services.Set(Build(context.Root.transform, context.Board, context.Options, context.Game));

    public static BoosterManager Build(Transform parent, PlayingManager board, SceneOptions options, GameManager? game = null)
    {
        var obj = new GameObject("Boosters");
        obj.transform.SetParent(parent, false);
        // Settings are in place before the component is created, as the scene editor would have them.
        obj.SetActive(false);
        var boosters = obj.AddComponent<BoosterManager>();
        boosters.testMode = options.BoosterTestMode;
        boosters.board = board;
        boosters.game = game;
        obj.SetActive(true);
        return boosters;
    }
}
