using SlideOut.Engine;

namespace SlideOut.Game;

/// <summary>One counted move, kept so that it can be taken back.</summary>
[Serializable]
public class UndoAction
{
    public GameObject? block;
    public Vector3 prevPosition;

    /// <summary>Puts the block back where it was taken.</summary>
    public void Action()
    {
        if (block != null) block.transform.position = prevPosition;
    }
}
