namespace SlideOut.Services.Widgets;

/// <summary>A component that follows changes of the window's size, told by <see cref="MultipleWindow"/>.</summary>
public interface IWindowChangeAction
{
    /// <summary>Once, in the frame the size changed.</summary>
    void WindowChangeStart();

    /// <summary>Every frame for a short while after a change (the layout settles over a few frames).</summary>
    void WindowChangeUpdate();
}
