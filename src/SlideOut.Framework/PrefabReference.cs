using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>Records the template an object was copied from.</summary>
public sealed class PrefabReference : Component
{
    [NonSerializedCopy] private GameObject? _prefab;

    public GameObject? prefab
    {
        get => _prefab;
        set => _prefab = value;
    }
}
