namespace SlideOut.Game;

/// <summary>The parsed block list of a level, in the order of its level text.</summary>
[Serializable]
public class LevelData
{
    public List<BlockInfor> blockInfors = new();

    /// <summary>The blocks written back as a level text.</summary>
    public string GetData() => JsonHelper.ToJson(blockInfors.ToArray());
}
