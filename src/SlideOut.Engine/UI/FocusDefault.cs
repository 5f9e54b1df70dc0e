namespace SlideOut.Engine.UI;

/// <summary>
/// Marks the control that takes the keyboard focus when its screen or popup comes up (Play on the main screen, the
/// pack in progress, the current level); the highest <see cref="priority"/> among the visible ones wins.
/// </summary>
public sealed class FocusDefault : Component
{
    public int priority;
}
