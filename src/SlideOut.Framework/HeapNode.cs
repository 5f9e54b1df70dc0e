/*
 * Keeps a key, its value and its priority together; being a struct, it is copied on assignment, so
 * changing a copy leaves the stored node alone.
 */
namespace SlideOut.Framework;

/// <summary>One element of <see cref="KeyedPriorityQueue{K,V,P}"/>.</summary>
public struct HeapNode<K, V, P>
{
    public K Key;
    public V Value;
    public P Priority;

    public HeapNode(K key, V value, P priority)
    {
        Key = key;
        Value = value;
        Priority = priority;
    }
}
