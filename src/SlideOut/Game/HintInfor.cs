namespace SlideOut.Game;

/// <summary>One step of a level's stored solution: which block moves and by how many cells along its axis.</summary>
[Serializable]
public class HintInfor
{
    public int blockIndex;
    public int numberMove;
}
