using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Services.Toasts;

namespace SlideOut.UI;

/// <summary>
/// Level codes by keyboard, over every screen: Ctrl+C on the game screen copies the level's code with its par,
/// Ctrl+V on the pack list opens the level a pasted code names (proven first, kept in "My levels"). Other screens
/// (the editor) hear the same actions themselves.
/// </summary>
public sealed class LevelCodeKeys : IKeyHandler
{
    public const string Copy = GameKeyActions.CopyCode;
    public const string Paste = GameKeyActions.PasteCode;

    private readonly GameManager _game;
    private readonly ScreenManager _screens;
    private readonly Solver _solver = new();

    public LevelCodeKeys(GameManager game, ScreenManager screens)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _screens = screens ?? throw new ArgumentNullException(nameof(screens));
    }

    public bool OnKeyAction(string action)
    {
        if (action == Copy && _screens.CurrentId == GameScreen.ScreenId && _game.CurrentLevel is { } level)
        {
            if (LevelCodes.Of(level) is { } known) CopyCode(known.Code, known.Par);
            return true;
        }
        if (action == Paste && _screens.CurrentId == PackScreen.ScreenId)
        {
            OpenText(_game, Clipboard.Text, _solver);
            return true;
        }
        return false;
    }

    /// <summary>Puts "CODE par N" on the clipboard and says so.</summary>
    public static void CopyCode(string code, int par)
    {
        Clipboard.Text = LevelImport.WithPar(code, par);
        FlowingTipsScript.Show(LocalizationTables.Format("code_copied:{0}", code));
    }

    /// <summary>
    /// Opens the level <paramref name="text"/> names on the game screen, once proven, keeping it in "My levels";
    /// what does not name a solvable level is told to the player and opens nothing. True when a level opened.
    /// </summary>
    public static bool OpenText(GameManager game, string text, Solver solver)
    {
        ArgumentNullException.ThrowIfNull(game);
        ImportedLevel level;
        try
        {
            level = LevelImport.Read(text ?? "", solver);
        }
        catch (PuzzleException e)
        {
            EngineConsole.LogWarning(e.Message);
            FlowingTipsScript.Show(LocalizationTables.Format("code_refused:{0}", e.Message));
            return false;
        }
        int index = PlayerPack.Add(game, level);
        if (!GameEntry.OpenLevel(game, PlayerPack.Position(game), index)) return false;
        FlowingTipsScript.Show(LocalizationTables.Format("code_opened:{0}:{1}", level.Code, level.Par));
        return true;
    }
}
