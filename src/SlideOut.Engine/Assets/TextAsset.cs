using System.Text;

namespace SlideOut.Engine.Assets;

/// <summary>Text (or raw bytes) kept as an asset.</summary>
public sealed class TextAsset
{
    private string? _text;

    public string name { get; }

    public byte[] bytes { get; }

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) => _text = text;

    /// <summary>The bytes read as UTF-8 (a byte-order mark is skipped).</summary>
    public string text => _text ??= new UTF8Encoding(false).GetString(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }) ? bytes.AsSpan(3) : bytes);

    public override string ToString() => text;
}
