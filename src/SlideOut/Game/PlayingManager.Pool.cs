using SlideOut.Engine;

namespace SlideOut.Game;

// Block objects come from pools by kind and are never destroyed; the main block is a single object.
public partial class PlayingManager
{
    private static readonly List<string> BlockNames = new();

    // Names are made once per index, so laying out a level again allocates no strings.
    private static string BlockName(int index)
    {
        // Boards of other worlds may lay out on other threads at the same time.
        lock (BlockNames)
        {
            while (BlockNames.Count <= index) BlockNames.Add("Block_" + BlockNames.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return BlockNames[index];
        }
    }

    /// <summary>A free block object of the kind (the main block is a single object), created from its template when none is free.</summary>
    public BlockObj GetBlockObj(bool isPortrait, int width, bool blockSpecial)
    {
        int kind = GetBlockType(isPortrait, width, blockSpecial);
        if (kind == 4 && this.blockSpecial != null) return this.blockSpecial;
        if (kind != 4)
        {
            var pool = Pool(kind);
            for (int i = 0; i < pool.Count; i++)
            {
                if (pool[i].gameObject.activeSelf) continue;
                if (kind == 3) EngineConsole.Log("blockObjsHeight3[i] : " + "False");
                return pool[i];
            }
        }
        if (kind >= blocksPrefab.Count) throw new InvalidOperationException($"There is no block template for kind {kind}.");
        var copy = Instantiate(blocksPrefab[kind], blockContainer, false);
        var block = copy.GetComponent<BlockObj>() ?? throw new InvalidOperationException($"Block template {kind} has no BlockObj.");
        if (kind == 4) this.blockSpecial = block;
        else Pool(kind).Add(block);
        return block;
    }

    private List<BlockObj> Pool(int kind) => kind switch
    {
        0 => blockObjsWidth2,
        1 => blockObjsWidth3,
        2 => blockObjsHeight2,
        _ => blockObjsHeight3,
    };

    public int GetBlockType(bool isPortrait, int width, bool blockSpecial)
    {
        if (blockSpecial) return 4;
        if (isPortrait) return width == 3 ? 1 : 0;
        return width == 2 ? 2 : 3;
    }
}
