using SlideOut.Engine;
using SlideOut.Game;
using SlideOut.UI;

namespace SlideOut.Scene;

/// <summary>The game flow's object of the scene over the packaged game modes.</summary>
public sealed class GameManagerInstaller : ISceneInstaller
{
    public void Install(SceneContext context)
    {
        var manager = context.Services.Set(Build(context.Root.transform, GameModesData.LoadPackaged()));
        // The win popup is shown on the scene's popup manager.
        manager.popups = context.Popups;
    }

    /// <summary>The game manager over <paramref name="modes"/>; it wakes (and loads the progress) once its fields are set.</summary>
    public static GameManager Build(Transform? parent, List<GameModeInfor> modes)
    {
        var go = new GameObject("GameManager");
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        var manager = go.AddComponent<GameManager>();
        manager.gameModeInfors = modes;
        // The levels and packs the game asks for are opened by the interface.
        GameEntry.Serve(manager);
        go.SetActive(true);
        return manager;
    }
}
