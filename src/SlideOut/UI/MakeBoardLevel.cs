using SlideOut.Engine;

namespace SlideOut.UI;

/// <summary>
/// The level-making aid of the editor. It builds boards by hand there; in the running game it takes no part,
/// and the game screen only keeps a reference to it.
/// </summary>
public class MakeBoardLevel : Component
{
}
