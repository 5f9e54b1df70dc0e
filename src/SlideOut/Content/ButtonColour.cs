namespace SlideOut.Content;

/// <summary>Colours of the raised button backgrounds.</summary>
public enum ButtonColour
{
    Green,
    Orange,
    Blue,
    Red,
    Purple,
    Grey,
}
