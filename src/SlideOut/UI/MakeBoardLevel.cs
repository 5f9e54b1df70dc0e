using SlideOut.Engine;

namespace SlideOut.UI;

/// <summary>
/// The level-making aid of the editor: its operations build boards by hand there and do nothing while the game
/// runs.
/// </summary>
public class MakeBoardLevel : Component
{
    public void CreateBoard()
    {
    }

    public void ClearBoard()
    {
    }

    public void SaveBoard()
    {
    }
}
