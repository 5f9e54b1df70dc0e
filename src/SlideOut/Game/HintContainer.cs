namespace SlideOut.Game;

/// <summary>The stored solution of a level; its length is the level's target move count.</summary>
[Serializable]
public class HintContainer
{
    public List<HintInfor> hints = new();
}
