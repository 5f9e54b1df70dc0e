/*
 * Stores each object's placement relative to its parent and works out world values on demand by
 * walking up the parent links. No world value is cached, so changing one transform moves, turns
 * and scales its whole subtree at the next read. TransformPoint and InverseTransformPoint recurse
 * through the ancestors, and the world position accessors rest on them. SetParent keeps a child's
 * parent link and the parent's child list in step, then reports the change to the world and the
 * game object.
 */
namespace SlideOut.Engine;

/// <summary>
/// Position, rotation (about z, degrees) and scale of an object relative to its parent, and the object tree.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    /// <summary>
    /// Virtual, and the point conversions read this property rather than the field, so an override
    /// also decides the world placement.
    /// </summary>
    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 localScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about the z axis in degrees, counter-clockwise.</summary>
    public float localRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// This is the live list, not a copy: reparenting or reordering a child while enumerating it
    /// makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> children => _children;

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get => _parent == null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z, degrees.</summary>
    public float rotation
    {
        // Angles simply add up and are not wrapped: a parent at 300 and a local 100 give 400.
        get => _parent == null ? _localRotation : _parent.rotation + _localRotation;
        set => _localRotation = _parent == null ? value : value - _parent.rotation;
    }

    /// <summary>Product of the scales up the tree (rotation ignored).</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    /// <summary>Local point of this transform to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = ApplyLocal(local);
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    /// <summary>World point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes the outermost ancestor first and this transform last, the reverse of the order in
        // TransformPoint.
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        return UnapplyLocal(p);
    }

    /// <summary>
    /// Scales, then rotates, then translates. With scale 2, rotation 90 and position (10, 0), the
    /// point (1, 0) becomes (2, 0), then (0, 2), then (10, 2).
    /// </summary>
    private Vector3 ApplyLocal(Vector3 v)
    {
        float x = v.X * _localScale.X, y = v.Y * _localScale.Y;
        if (_localRotation != 0)
        {
            float rad = _localRotation * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            (x, y) = (x * c - y * s, x * s + y * c);
        }
        var lp = localPosition;
        return new Vector3(lp.X + x, lp.Y + y, lp.Z + v.Z * _localScale.Z);
    }

    /// <summary>
    /// Runs the steps of ApplyLocal backwards: subtract the position, rotate by the negative angle,
    /// divide by the scale. The point (10, 2) of the example there comes back as (1, 0).
    /// </summary>
    private Vector3 UnapplyLocal(Vector3 v)
    {
        var lp = localPosition;
        float x = v.X - lp.X, y = v.Y - lp.Y;
        if (_localRotation != 0)
        {
            float rad = -_localRotation * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            (x, y) = (x * c - y * s, x * s + y * c);
        }
        return new Vector3(Div(x, _localScale.X), Div(y, _localScale.Y), Div(v.Z - lp.Z, _localScale.Z));
    }

    /// <summary>
    /// An axis scaled to zero has no inverse; it yields 0 here instead of infinity or NaN, which
    /// would spread into every position below.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Moves this transform under <paramref name="newParent"/>; keeps the world placement when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // The walk begins at the new parent itself, so parenting a transform to itself is refused
        // too. A cycle would keep the loops that climb the parent links from ending.
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent '{gameObject.name}' under its own descendant '{newParent!.gameObject.name}'.");
        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0;
        // World values depend on the parent chain, so they must be read before the links change.
        if (worldPositionStays)
        {
            worldPos = position;
            worldScale = lossyScale;
            worldRot = rotation;
        }
        // Also read before relinking, so that OnHierarchyChanged receives the active state the
        // object had under its old parent.
        bool wasActive = gameObject.activeInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        gameObject.World.OnParentChanged(this);
        if (worldPositionStays)
        {
            // Local scale is the old world scale divided by the new parent's: a world scale of 2
            // under a parent of 4 becomes 0.5. Without worldPositionStays the local values stay as
            // they are and the object moves with its new parent.
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            rotation = worldRot;
            position = worldPos;
        }
        gameObject.OnHierarchyChanged(wasActive);
    }

    public int GetSiblingIndex() => _parent == null ? gameObject.World.RootIndex(this) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // The order of root objects is held by the world, so this does nothing for a root.
        if (_parent == null) return;
        _parent._children.Remove(this);
        // The index is clamped after the removal, against the shortened list: with three children
        // the valid slots are 0 to 2, and int.MaxValue lands in slot 2, the last.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Each name is looked up among the direct children of the previous match only, so a
        // grandchild needs its full path, such as "A/B". The first child of that name wins, and
        // there is no backtracking to a later one of the same name.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Counts the transform as a child of itself, since the walk starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Copies the fields directly, without going through localPosition; parent and children are
    /// left alone.
    /// </summary>
    internal void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localScale = src._localScale;
        _localRotation = src._localRotation;
    }
}
