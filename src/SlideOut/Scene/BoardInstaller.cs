using SlideOut.Content;
using SlideOut.Engine.Storage;
using SlideOut.Game;

namespace SlideOut.Scene;

/// <summary>
/// The block pictures in the player's colour set and the play board over them (built by
/// <see cref="GameBoardBuilder"/>), resuming the board file the options name.
/// </summary>
public sealed class BoardInstaller : ISceneInstaller
{
    public void Install(SceneContext context)
    {
        var look = context.Services.Set(new BlockLook(ColourSet.Find(Prefs.IsOpen ? Prefs.GetString(BlockLook.ColourSetKey) : null)));
        var board = context.Services.Set(GameBoardBuilder.Build(context.Root.transform, look));
        board.game = context.Game;
        if (context.Options.ResumeFile != null) board.resume = new BoardResume(context.Options.ResumeFile);
        // The board tells what happens on it; the sound manager plays it.
        var sound = context.Sound;
        board.BlockTouched += sound.TouchBlock;
        board.BlockPlaced += sound.BlockPlace;
        board.Won += _ => sound.WinGameSound();
    }
}
