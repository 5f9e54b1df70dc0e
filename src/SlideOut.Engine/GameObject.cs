using System.Diagnostics.CodeAnalysis;
namespace SlideOut.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a transform (and through it a parent and
/// children) and components. Created objects belong to the current <see cref="World"/>.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal readonly long _id;
    internal bool _destroyed;
    internal bool _constructing;

    public string name;
    public string tag = Untagged;

    /// <summary>Layer index 0..31; colliders are hit-tested by layer mask.</summary>
    public int layer;

    public World World { get; }

    public Transform transform { get; }

    public GameObject(string name = "GameObject") : this(name, false) { }

    /// <summary>Creates an object; <paramref name="ui"/> gives it a <see cref="RectTransform"/>.</summary>
    public GameObject(string name, bool ui) : this(name, ui, World.Current, false) { }

    internal GameObject(string name, bool ui, World world, bool constructing)
    {
        this.name = name;
        World = world;
        _constructing = constructing;
        _id = world.NextObjectId();
        transform = ui ? new RectTransform() : new Transform();
        transform._gameObject = this;
        _components.Add(transform);
        world.Register(this);
        _activeInHierarchy = !constructing;
    }

    /// <summary>Creates a UI object under <paramref name="parent"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, true);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public RectTransform? rectTransform => transform as RectTransform;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy;

    public bool destroyed => _destroyed;

    public IReadOnlyList<Component> components => _components;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnHierarchyChanged(bool wasActive)
    {
        if (wasActive != ComputeActive()) RefreshActive();
    }

    private bool ComputeActive() => !_constructing && !_destroyed && _activeSelf && (transform._parent == null || transform._parent.gameObject._activeInHierarchy);

    /// <summary>Recomputes the hierarchy flag of this subtree and delivers enable/disable calls.</summary>
    internal void RefreshActive()
    {
        bool now = ComputeActive();
        if (now == _activeInHierarchy)
        {
            // The subtree may still differ (a child re-parented under us).
            foreach (var c in transform._children) c.gameObject.RefreshActive();
            return;
        }
        _activeInHierarchy = now;
        if (now)
        {
            World.OnObjectActivated(this);
            RefreshChildren();
        }
        else
        {
            RefreshChildren();
            World.OnObjectDeactivated(this);
        }
    }

    // Over a snapshot, since callbacks may re-parent children; the snapshot is rented so that switching pooled
    // objects on and off allocates nothing.
    private void RefreshChildren()
    {
        int n = transform._children.Count;
        if (n == 0) return;
        var snapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
        transform._children.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++) snapshot[i].gameObject.RefreshActive();
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    /// <summary>Brings a freshly copied subtree to life: its flags start false and are recomputed top-down.</summary>
    internal void RefreshActiveAfterClone()
    {
        _activeInHierarchy = false;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"Object '{name}' has been destroyed.");
        c._gameObject = this;
        _components.Add(c);
        World.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !go._activeInHierarchy) return;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed) list.Add(t);
            foreach (var child in go.transform._children) Collect(child.gameObject, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t._parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name, or a path "a/b/c" from an active root.</summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>
    /// Copies a template's whole tree. Every component is copied member by member (public fields and fields
    /// marked <see cref="SerializeFieldAttribute"/>); references that point inside the template are re-pointed to
    /// the copies, references outside it are kept.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false) =>
        TemplateCloner.Clone(template, parent, worldPositionStays, out _);

    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        TemplateCloner.Clone(template.gameObject, parent, worldPositionStays, out var map);
        return (T)map[template];
    }

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public static void Destroy(GameObject obj) => obj.World.DestroyLater(obj);

    public static void Destroy(Component component) => component.gameObject.World.DestroyLater(component);

    /// <summary>Destroys at once; use outside per-frame iteration.</summary>
    public static void DestroyImmediate(GameObject obj) => obj.World.DestroyNow(obj);

    internal long Id => _id;

    public override string ToString() => name;
}
