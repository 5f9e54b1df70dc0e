using SlideOut.Engine;

namespace SlideOut.Game;

/// <summary>One counted move, kept so that it can be taken back.</summary>
[Serializable]
public class UndoAction
{
    public GameObject? block;
    public Vector3 prevPosition;

    /// <summary>The hint step on show when the move was made, or -1 when no hint ran.</summary>
    public int hintStep = -1;

    /// <summary>True when the move was the one the hint asked for, so that taking it back takes the hint back a step.</summary>
    public bool hintAdvanced;

    /// <summary>Puts the block back where it was taken.</summary>
    public void Action()
    {
        if (block != null) block.transform.position = prevPosition;
    }
}
