using SlideOut.Engine;

namespace SlideOut.Game;

/// <summary>Base of the scene components that carry an editor hook; the hook does nothing in the running game.</summary>
public abstract class MonoHandler : Component
{
    public virtual void GUIEditor()
    {
    }
}
