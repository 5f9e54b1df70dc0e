namespace SlideOut.Engine.Assets;

/// <summary>What an entry of a bundle holds, as named in the bundle's header.</summary>
public enum BundleAssetKind
{
    /// <summary>A PNG or JPEG image, loaded as <see cref="Texture2D"/> (or a <see cref="Sprite"/> of the whole image).</summary>
    Texture,
    /// <summary>Text or raw bytes, loaded as <see cref="TextAsset"/>.</summary>
    Text,
    /// <summary>MPEG audio (MP3), decoded into an <see cref="Audio.AudioClip"/>.</summary>
    Audio,
    /// <summary>A serialized object tree (see <see cref="ObjectTemplate"/>), loaded as an inactive template object.</summary>
    Template,
    /// <summary>GLSL source text, loaded as <see cref="Shader"/>.</summary>
    Shader,
    /// <summary>A material description (shader name and properties), loaded as <see cref="Material"/>.</summary>
    Material,
    /// <summary>A family's bundle list, loaded as <see cref="AssetBundleManifest"/>.</summary>
    Manifest,
}
