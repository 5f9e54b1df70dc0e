using System.Globalization;
using SlideOut.Engine;
using SlideOut.Game;
using SlideOut.UI;

namespace SlideOut.Scene;

/// <summary>
/// The game screen (screen "game") over the board, the camera fit that keeps the board in view, the win and pause
/// popups, and the opening of a level asked for on the command line.
/// </summary>
public sealed class GameScreenInstaller : ISceneInstaller
{
    public void Install(SceneContext context)
    {
        var fit = new GameObject("CameraFit");
        fit.transform.SetParent(context.Root.transform, false);
        var size = fit.AddComponent<CameraSize>();
        size.sizeCamera = GameBoardBuilder.CameraSizeSetting;
        size.minSizeCamera = GameBoardBuilder.MinCameraSize;
        size.cameraObj = context.Camera;
        // With ads the bottom of the window holds the banner; the board stays above it.
        size.bannerHeight = context.Options.Ads != SceneOptions.AdsOff ? DemoAdsBuilder.BannerHeight : 0f;
        size.canvasScaler = context.Scaler;
        size.boardWorldSize = 6f + 2f * Content.GameArt.BoardFrameCells;

        var gameScreen = GameScreenBuilder.Build(context);
        context.AddScreen(gameScreen);
        // The game screen opens on a level: the current one of the mode named, or of the first.
        context.StartScreens.Add(GameScreen.ScreenId, mode =>
        {
            int? position = mode == null ? 0 : GameEntry.FindMode(mode);
            if (position == null) EngineConsole.LogError($"--screen game:{mode}: there is no game mode '{mode}'");
            else GameEntry.PlayCurrentLevel(position.Value);
        }, "MODE");
        GamePopupsBuilder.Build(context, gameScreen);

        var hookObj = new GameObject("GameStart");
        hookObj.transform.SetParent(context.Root.transform, false);
        var hook = hookObj.AddComponent<GameStartHook>();
        hook.openMode = context.Options.LevelMode;
        hook.openLevel = context.Options.Level ?? 0;

        var game = context.Game;
        var board = context.Board;
        context.Stats.Add("level", () => OnGameScreen() ? game.CurrentLevel?.levelShowStage.ToString(CultureInfo.InvariantCulture) ?? "none" : "none");
        context.Stats.Add("moves", () => OnGameScreen() ? game.move.ToString(CultureInfo.InvariantCulture) : "none");
        context.Stats.Add("board_input", () => OnGameScreen() && board.isMoveBeginGame ? "open" : "closed");
        context.Stats.Add("blocks", () => OnGameScreen() ? BlocksOnBoard(board).ToString(CultureInfo.InvariantCulture) : "none");
        // What a script waits on: the board opened again with its controls (a count, so a wait sees its own
        // opening), ready for the next key, and the block the keys move.
        context.Stats.Add("board_openings", () => board.InputOpenings.ToString(CultureInfo.InvariantCulture));
        context.Stats.Add("board_keys", () => OnGameScreen() && board.TakesKeys ? "open" : "closed");
        context.Stats.Add("focused_block", () => OnGameScreen() && board.FocusShown && board.FocusedBlock is { } b
            ? board.blockObjsInGame.IndexOf(b).ToString(CultureInfo.InvariantCulture) : "none");

        bool OnGameScreen() => gameScreen.isShowing;
    }

    /// <summary>Blocks of the level that are on the board now (a won main block has left it).</summary>
    public static int BlocksOnBoard(PlayingManager board)
    {
        int count = 0;
        foreach (var block in board.blockObjsInGame)
            if (block.gameObject.activeInHierarchy && !block.isUpdate) count++;
        return count;
    }
}
