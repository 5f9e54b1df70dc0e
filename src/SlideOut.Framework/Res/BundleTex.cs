using SlideOut.Engine;
using SlideOut.Engine.Assets;

namespace SlideOut.Framework.Res;

/// <summary>A reference-counted texture record (with its text and alpha texture).</summary>
public sealed class BundleTex : BaseRefObject
{
    public Texture2D? tex;
    public TextAsset? text;
    public Texture2D? alphaTex;

    public override void addref() => base.addref();

    public override void release() => base.release();

    // The textures belong to their bundle; nothing of its own to free.
    public override void Dispose() { }
}
