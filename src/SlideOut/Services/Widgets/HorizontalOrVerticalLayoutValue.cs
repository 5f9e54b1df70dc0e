namespace SlideOut.Services.Widgets;

/// <summary>Padding and spacing for a horizontal or vertical layout group.</summary>
[Serializable]
public class HorizontalOrVerticalLayoutValue
{
    public int left;
    public int right;
    public int top;
    public int bottom;
    public float spacing;
    public bool useDefaultValue = true;
}
