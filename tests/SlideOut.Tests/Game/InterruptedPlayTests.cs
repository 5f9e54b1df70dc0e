using SlideOut.Engine;
using SlideOut.Game;
using static SlideOut.Tests.Game.BoardRig;

namespace SlideOut.Tests.Game;

/// <summary>Play cut short: a flick, a drag or a hint interrupted by the controls, a pause or the win.</summary>
public class InterruptedPlayTests
{
    // A lone horizontal block on row 0 with the whole row free, and the main block far from the exit's column 2.
    private static readonly string Open = LevelText((true, 0, 3, 2, 1), (false, 0, 0, 2, 1), (false, 3, 4, 1, 2));

    private static readonly string OpenSolution = Solution((1, 1), (0, 4));

    // Three steps: block 1 down by 2, block 2 down by 2, then the main block out.
    private static readonly string ThreeSteps = LevelText((true, 0, 3, 2, 1), (false, 2, 3, 1, 2), (false, 4, 2, 1, 3), (false, 0, 0, 2, 1));
    private static readonly string ThreeStepSolution = Solution((1, -2), (2, -2), (0, 4));

    /// <summary>Presses block <paramref name="index"/>, pulls it <paramref name="dx"/> cells right in 0.15 s and lets go: a flick.</summary>
    private static void Flick(BoardRig rig, int index, float dx)
    {
        var b = rig.Block(index);
        var grip = new Vector2(b.transform.position.X + 0.5f, b.transform.position.Y + 0.5f);
        const int frames = 15;
        rig.Host.Pointer.Press(Screen(grip));
        rig.Host.Step(1, 0.01f);
        for (int i = 1; i < frames; i++)
        {
            rig.Host.Pointer.Move(Screen(grip + new Vector2(dx * i / frames, 0)));
            rig.Host.Step(1, 0.01f);
        }
        rig.Host.Pointer.Release(Screen(grip + new Vector2(dx, 0)));
        rig.Host.Step(1, 0.01f);
    }

    public enum Interruption
    {
        Replay,
        Hint,
        BoardTakenDown,
    }

    [Theory]
    [InlineData(Interruption.Replay)]
    [InlineData(Interruption.Hint)]
    [InlineData(Interruption.BoardTakenDown)]
    public void Flick_InterruptedWhileTheBlockFlies_LeavesTheBoardPlayable(Interruption interruption)
    {
        using var rig = new BoardRig(Mode(0, (Open, OpenSolution)));
        rig.Start(0, 0);
        Flick(rig, 1, 1.2f);
        Assert.True(rig.Board.autoMoveBlock, "the block is in flight");

        switch (interruption)
        {
            case Interruption.Replay:
                rig.Board.ReplayGame(true);
                break;
            case Interruption.Hint:
                rig.Board.HintGame();
                break;
            case Interruption.BoardTakenDown:
                rig.Board.HideAllBlock();
                rig.Host.Step();
                rig.Board.PlayGame(0.06f);
                break;
        }
        rig.WaitForInput();
        Assert.False(rig.Board.autoMoveBlock);
        Assert.False(rig.Board.triggerAutoMoveBlock);

        // The board still reads presses and drags: the flicked block (the hinted one, too) moves again and counts.
        rig.DragBlock(1, 1f);
        Assert.Equal(new Vector3(1, 0, 0), rig.Block(1).transform.position);
        Assert.Equal(1, rig.Game.move);
    }

    [Fact]
    public void HintWon_InsideTheSetUpWait_KeepsTheControlsOffAndRecordsTheRealMoves()
    {
        using var rig = new BoardRig(Mode(0, (ThreeSteps, ThreeStepSolution)));
        rig.Start(0, 0);
        rig.Board.HintGame();
        // Five records: the hint's set-up wait is 5 / 1.7 × 0.45 ≈ 1.32 s; the three steps take about half of it.
        rig.DragBlock(1, -2f, frames: 8);
        rig.DragBlock(2, -2f, frames: 8);
        rig.DragBlock(0, 4f, frames: 8);
        Assert.True(rig.Board.isWinGame);
        Assert.Equal(2, rig.Game.move);

        var replay = rig.Board.buttonsInGame[PlayingManager.ReplayControl];
        for (int frame = 0; frame < 70; frame++)
        {
            rig.Host.Step();
            Assert.All(rig.Board.buttonsInGame, b => Assert.False(b.interactable));
            // What a player's press on an open Replay control would do.
            if (replay.interactable) rig.Board.ReplayGame(true);
        }
        Assert.Equal(2, rig.Game.CurrentLevel!.LoadBestMove());
        Assert.Equal(3, rig.Game.CurrentLevel.GetStar());
    }

    [Fact]
    public void DelayedWin_AfterTheBoardWasReplayed_IsNotRecorded()
    {
        using var rig = new BoardRig(Mode(0, (ThreeSteps, ThreeStepSolution)));
        rig.Start(0, 0);
        rig.DragBlock(1, -2f);
        rig.DragBlock(2, -2f);
        rig.DragBlock(0, 4f);
        Assert.True(rig.Board.isWinGame);
        // Whatever path gets the board replayed during the glide, the pending result belongs to the old play.
        rig.Board.ReplayGame(true);
        rig.Host.Advance(1.1f);
        Assert.Equal(0, rig.Game.CurrentLevel!.LoadBestMove());
        Assert.Equal(0, rig.Game.CurrentLevel.GetStar());
    }

    [Fact]
    public void Undo_DuringAHint_TakesTheHintBackOneStep()
    {
        using var rig = new BoardRig(Mode(0, (ThreeSteps, ThreeStepSolution)));
        rig.Start(0, 0);
        rig.Board.HintGame();
        rig.WaitForInput();
        rig.DragBlock(1, -2f);
        Assert.Equal(1, rig.Board.countHint);

        rig.Board.UndoGame();
        Assert.Equal(new Vector3(2, 3, 0), rig.Block(1).transform.position);
        // The hint paid for goes on, back on the step of the move taken back.
        Assert.True(rig.Board.isHint);
        Assert.Equal(0, rig.Board.countHint);
        Assert.Equal(new Vector3(2, 1, 0), rig.Board.shadowBlock!.transform.position);
        Assert.False(rig.Block(1).fadeObj!.activeSelf);
        Assert.True(rig.Block(3).fadeObj!.activeSelf);
        Assert.Equal(new Vector3(2, 1, 0), HandMove.instance!.to);
        Assert.False(rig.Board.buttonsInGame[PlayingManager.HintControl].interactable);

        // Only the hinted block can be taken, as before the undo.
        rig.DragBlock(3, 2f);
        Assert.Equal(Vector3.Zero, rig.Block(3).transform.position);
        rig.DragBlock(1, -2f);
        Assert.Equal(1, rig.Board.countHint);
    }

    [Fact]
    public void WinPopup_AfterAWinDuringAHint_ShowsNoOutlineOrHand()
    {
        using var rig = new BoardRig(Mode(0, (ThreeSteps, ThreeStepSolution)));
        rig.Start(0, 0);
        rig.Board.HintGame();
        rig.WaitForInput();
        rig.DragBlock(1, -2f);
        rig.DragBlock(2, -2f);
        var shadow = rig.Board.shadowBlock!;
        rig.DragBlock(0, 4f);
        Assert.True(rig.Board.isWinGame);
        rig.Host.Advance(1.1f);
        Assert.False(shadow.gameObject.activeSelf);
        Assert.False(HandMove.instance!.isUpdate);
        Assert.Equal(HandMove.ParkedPosition, HandMove.instance.transform.position);
    }

    [Fact]
    public void Pause_InTheMiddleOfADrag_EndsItAsARelease()
    {
        using var rig = new BoardRig(Mode(0, (Open, OpenSolution)));
        rig.Start(0, 0);
        var held = rig.Block(1);
        var grip = new Vector2(0.5f, 0.5f);
        rig.Host.Pointer.Press(Screen(grip));
        rig.Host.Step();
        for (int i = 1; i <= 30; i++)
        {
            rig.Host.Pointer.Move(Screen(grip + new Vector2(1.6f * i / 30, 0)));
            rig.Host.Step();
        }
        Assert.Equal(1.6f, held.transform.position.X, 3);

        rig.Board.OnEventPause(true);
        Assert.Equal(new Vector3(2, 0, 0), held.transform.position);
        Assert.Equal(1, rig.Game.move);
        Assert.Null(rig.Board.selectedBlock);
        rig.Host.Pointer.Release(Screen(grip + new Vector2(1.6f, 0)));
        rig.Host.Step(10);
        rig.Board.OnEventPause(false);
        rig.Host.Step();

        // The next drag takes the block under the pointer, not the one held when the pause came.
        rig.DragBlock(2, -1f);
        Assert.Equal(new Vector3(3, 3, 0), rig.Block(2).transform.position);
        Assert.Equal(new Vector3(2, 0, 0), held.transform.position);
        Assert.Equal(2, rig.Game.move);
    }
}
