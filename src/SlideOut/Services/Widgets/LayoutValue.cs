namespace SlideOut.Services.Widgets;

/// <summary>Minimum sizes for a layout element; with <see cref="useRateRect"/> they divide the target's size instead.</summary>
[Serializable]
public class LayoutValue
{
    public float minWidth;
    public float minHeight;
    public bool useDefaultValue = true;
    public bool useRateRect;
}
