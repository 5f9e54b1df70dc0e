/*
 * Adds the playable game to a root that already holds the canvas and its screens object. Install
 * creates the sound manager, game manager and board first, because the game screen, the popups and
 * the main screen's buttons are then wired to them. The screen manager is settled after the game
 * screen exists, and a start hook carries the requested mode and level. Last come the status
 * values, whose closures keep the game, board and game screen and read them afresh at each report.
 */
using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.UI;

namespace SlideOut.Scene;

/// <summary>
/// Puts the game into the scene: the game modes of the content folder, the game flow and sound managers, the
/// board in the world with its camera fit, the game screen, the win and pause popups and the message line, and
/// the main screen's way into the game.
/// </summary>
public static class GameScene
{
    /// <summary>Adds the game to the scene under <paramref name="root"/> (built by <see cref="SlideOutScene.Build"/>).</summary>
    public static void Install(GameObject root, SceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(options);
        // Both lookups come before anything is created, so a root lacking either object throws and
        // is left as it was.
        var canvas = root.transform.Find(SlideOutScene.CanvasName) ?? throw new InvalidOperationException("The scene has no canvas for the game screen.");
        var screens = canvas.Find(SlideOutScene.ScreensName) ?? throw new InvalidOperationException("The scene has no screens object for the game screen.");

        var sound = GameManagerScene.CreateSoundManager(root.transform);
        var game = GameManagerScene.CreateGameManager(root.transform, GameModesData.LoadPackaged());
        var board = GameBoardScene.Build(root.transform);

        var fit = new GameObject("CameraFit");
        fit.transform.SetParent(root.transform, false);
        var size = fit.AddComponent<CameraSize>();
        size.sizeCamera = GameBoardScene.CameraSizeSetting;
        size.minSizeCamera = GameBoardScene.MinCameraSize;
        size.cameraObj = Camera.main;
        // Without a main camera the move is skipped, and the fit component keeps a null camera.
        if (Camera.main != null) Camera.main.transform.position = GameBoardScene.CameraPosition;
        // Added only when missing, so the canvas does not end up with two scalers.
        if (canvas.gameObject.GetComponent<CameraScaler>() == null) canvas.gameObject.AddComponent<CameraScaler>();

        var gameScreen = GameScreenScene.Build(screens, board.gameObject, game, board);
        GamePopupsScene.Build(canvas, sound);

        // The argument includes inactive objects, so a main screen that is hidden now is still
        // found and wired.
        var main = screens.gameObject.GetComponentInChildren<MainScreen>(true);
        if (main != null)
        {
            if (main.playButton != null) main.playButton.onClick.AddListener(() => GameEntry.PlayCurrentLevel());
            main.soundButton?.onClick.AddListener(() => SoundManager.instance?.OnEventSound());
            main.musicButton?.onClick.AddListener(() => SoundManager.instance?.OnEventMusic());
            // Buttons that are null or already have a ButtonSound are passed over, so no click
            // sound is attached twice.
            foreach (var button in new[] { main.playButton, main.soundButton, main.musicButton })
                if (button != null && button.GetComponent<ButtonSound>() == null) button.gameObject.AddComponent<ButtonSound>();
            if (main.soundIcon != null) sound.buttonSound.Add(main.soundIcon);
            if (main.musicIcon != null) sound.buttonMusic.Add(main.musicIcon);
        }

        var manager = root.GetComponentInChildren<ScreenManager>(true);
        if (manager == null)
        {
            // With no screen manager yet, the main screen is made a screen here, unless it already
            // is one. Its id must equal the start id set below, or the manager could not find its
            // first screen.
            if (main != null && main.GetComponent<ScreenBase>() == null)
            {
                var mainScreen = main.gameObject.AddComponent<ScreenBase>();
                mainScreen.id = MainScreen.ScreenId;
                mainScreen.transition = ScreenBase.TransitionKind.Fade;
                mainScreen.transitionDuration = 0.25f;
            }
            // Added when the main and game screens already stand under this object, as this branch
            // makes no Register call.
            manager = screens.gameObject.AddComponent<ScreenManager>();
            manager.startScreenId = MainScreen.ScreenId;
        }
        else
        {
            // A manager that is already there is told of the new game screen explicitly.
            manager.Register(gameScreen);
        }

        var hookObj = new GameObject("GameStart");
        hookObj.transform.SetParent(root.transform, false);
        var hook = hookObj.AddComponent<GameStartHook>();
        hook.mainScreen = main;
        hook.openMode = options.LevelMode;
        // A missing level reaches the hook as 0.
        hook.openLevel = options.Level ?? 0;

        // Yields "none" when the game screen is not showing or no level is current, otherwise the
        // number in invariant form, such as "12".
        StatsReport.Register("level", () => OnGameScreen() ? game.CurrentLevel?.levelShowStage.ToString(CultureInfo.InvariantCulture) ?? "none" : "none");
        StatsReport.Register("moves", () => OnGameScreen() ? game.move.ToString(CultureInfo.InvariantCulture) : "none");
        StatsReport.Register("blocks", () => OnGameScreen() ? BlocksOnBoard(board).ToString(CultureInfo.InvariantCulture) : "none");
        // Independent of the game screen: no manager, no open popup, or a null or empty id all
        // give "none".
        StatsReport.Register("popup", () => PopupManager.instance?.TopPopup?.id is { Length: > 0 } id ? id : "none");

        bool OnGameScreen() => gameScreen.isShowing;
    }

    /// <summary>Blocks of the level that are on the board now (a won main block has left it).</summary>
    public static int BlocksOnBoard(PlayingManager board)
    {
        int count = 0;
        // A block counts if it is active in the hierarchy and isUpdate is false: of 8 blocks with
        // one inactive and another with isUpdate set, 6 are counted.
        foreach (var block in board.blockObjsInGame)
            if (block.gameObject.activeInHierarchy && !block.isUpdate) count++;
        return count;
    }
}
