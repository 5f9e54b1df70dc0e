namespace SlideOut.Services.Widgets;

/// <summary>Padding, cell size and spacing for a grid layout group.</summary>
[Serializable]
public class GridLayoutGroupValue
{
    public int left;
    public int right;
    public int top;
    public int bottom;
    public Vector2 cellsize;
    public Vector2 spacing;
    public bool useDefaultValue = true;
}
