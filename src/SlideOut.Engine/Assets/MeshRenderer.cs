namespace SlideOut.Engine.Assets;

/// <summary>The renderer of a world-space mesh; its materials are what matters to shader replacement and layers.</summary>
public sealed class MeshRenderer : Renderer
{
}
