namespace SlideOut.Engine.UI;

/// <summary>
/// One row of an <see cref="ExpandableListHandler{T}"/>: created from the template once (<see cref="Initialize"/>),
/// bound to a data row each time the list shows it (<see cref="Setup"/>). An expanded row also shows its
/// <see cref="detail"/> below the row itself.
/// </summary>
public abstract class ExpandableListItem<T> : Component
{
    /// <summary>Shown below the row while expanded; its height is added to the row's.</summary>
    public RectTransform? detail;

    internal ExpandableListHandler<T>? _handler;
    internal int _index = -1;

    /// <summary>Index of the data row shown, −1 when not bound.</summary>
    public int index => _index;

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException($"List item '{name}' needs a UI object (a RectTransform).");

    /// <summary>Once, when the list creates the item.</summary>
    public virtual void Initialize(T data)
    {
    }

    /// <summary>Binds the item to a data row.</summary>
    public abstract void Setup(T data, bool isExpanded);

    /// <summary>The row left the list (its data row is gone); the item is switched off and kept for reuse.</summary>
    public virtual void Removed()
    {
    }

    public virtual void Expanded()
    {
    }

    public virtual void Collapsed()
    {
    }

    /// <summary>Expands a collapsed row or collapses an expanded one.</summary>
    public void ToggleExpand()
    {
        if (_handler != null && _index >= 0) _handler.Toggle(_index);
    }
}
