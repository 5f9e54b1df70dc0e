namespace SlideOut.Engine.Hosting;

/// <summary>Fills the frame's input state from a device or a script.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each frame; edge flags were cleared just before.</summary>
    void Sample(InputState state);
}
