/*
 * Carries the old and new head values to FirstElementChanged handlers, with default for an empty
 * queue.
 */
namespace SlideOut.Framework;

/// <summary>The head of a <see cref="KeyedPriorityQueue{K,V,P}"/> changed.</summary>
public sealed class KeyedPriorityQueueHeadChangedEventArgs<V> : EventArgs
{
    /// <summary>
    /// Dequeue passes default here, not the value it removed.
    /// </summary>
    public V? OldFirstElement { get; }
    public V? NewFirstElement { get; }

    public KeyedPriorityQueueHeadChangedEventArgs(V? oldFirstElement, V? newFirstElement)
    {
        OldFirstElement = oldFirstElement;
        NewFirstElement = newFirstElement;
    }
}
