namespace SlideOut.Engine.UI;

/// <summary>Font style of a label; a backend without a bold face draws the regular one.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
