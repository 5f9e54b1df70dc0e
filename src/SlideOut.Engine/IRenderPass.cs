using SlideOut.Engine.Hosting;

namespace SlideOut.Engine;

/// <summary>Something that draws a layer of the frame: a camera's world view or a UI canvas.</summary>
public interface IRenderPass
{
    /// <summary>Lower orders draw first (cameras by depth, then canvases by sorting order).</summary>
    int RenderOrder { get; }

    void Render(IRenderer renderer);

    /// <summary>Where the pass draws: a render texture, or the frame when null.</summary>
    RenderTexture? Target => null;
}
