namespace SlideOut.Engine.Assets;

/// <summary>A loaded scene: its name and the root objects its build created.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();

    public string name { get; }

    public int handle { get; }

    public bool isLoaded { get; internal set; }

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public int rootCount => GetRootGameObjects().Length;

    public GameObject[] GetRootGameObjects() => _roots.Where(r => !r.destroyed && r.transform.parent == null).ToArray();

    public override string ToString() => name;
}
