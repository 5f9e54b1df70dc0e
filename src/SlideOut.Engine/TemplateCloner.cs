using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace SlideOut.Engine;

/// <summary>
/// Deep-copies an object tree. Fields copied: public instance fields and fields marked
/// <see cref="SerializeFieldAttribute"/>, except those marked <see cref="NonSerializedCopyAttribute"/> or
/// <see cref="NonSerializedAttribute"/>. Values: objects and components of the tree are re-pointed to their
/// copies; lists and arrays are copied element by element; classes marked <see cref="SerializableAttribute"/>
/// are copied by value; delegates whose target lies in the tree are re-bound to the copy; everything else
/// (textures, sprites, clips, outer objects) is shared.
/// </summary>
internal static class TemplateCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject template, Transform? parent, bool worldPositionStays, out Dictionary<object, object> map)
    {
        if (template.destroyed) throw new ArgumentException($"Template '{template.name}' has been destroyed.", nameof(template));
        var world = World.Current;
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CopyStructure(template, world, map, pairs);
        root.name = template.name + "(Clone)";

        foreach (var (src, dst) in pairs)
        {
            if (src is Transform) continue;
            foreach (var f in FieldsOf(src.GetType()))
                f.SetValue(dst, MapValue(f.GetValue(src), map, f.GetValue(dst)));
            dst.enabled = src.enabled;
        }

        // Without a parent, or with worldPositionStays false, the copy keeps the template's local placement.
        if (parent != null)
        {
            if (worldPositionStays) root.transform.SetParent(parent, true);
            else AttachQuietly(root.transform, parent, world);
        }

        // Wake the copy only now, so Awake sees every field already in place.
        var order = new List<GameObject>();
        Collect(root, order);
        foreach (var go in order) go._constructing = false;
        foreach (var go in order)
        {
            foreach (var c in go._components)
                if (c is not Transform) world.OnComponentAdded(c);
        }
        root.RefreshActiveAfterClone();
        return root;
    }

    private static void Collect(GameObject go, List<GameObject> list)
    {
        list.Add(go);
        foreach (var c in go.transform._children) Collect(c.gameObject, list);
    }

    private static GameObject CopyStructure(GameObject src, World world, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.name, src.transform is RectTransform, world, constructing: true)
        {
            tag = src.tag,
            layer = src.layer,
        };
        dst.SetActiveSelfSilently(src.activeSelf);
        map[src] = dst;
        map[src.transform] = dst.transform;
        if (src.transform is RectTransform srt) ((RectTransform)dst.transform).CopyRectFrom(srt);
        dst.transform.CopyLocalFrom(src.transform);
        foreach (var c in src._components)
        {
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy._gameObject = dst;
            dst._components.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform._children)
        {
            if (child.gameObject.destroyed) continue;
            var cc = CopyStructure(child.gameObject, world, map, pairs);
            AttachQuietly(cc.transform, dst.transform, world);
        }
        return dst;
    }

    /// <summary>Parents a copy without the activation calls of SetParent: the copy is woken as a whole later.</summary>
    private static void AttachQuietly(Transform child, Transform parent, World world)
    {
        child._parent = parent;
        parent._children.Add(child);
        world.OnParentChanged(child);
    }

    // Walking up the base types loses the annotation for the analyzer, but every type on the way up derives from
    // Component, whose annotation keeps the fields of each of them.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every base type walked derives from Component, which keeps its fields.")]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.Members)] Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && !f.IsPublic) continue;
                    if (f.IsDefined(typeof(NonSerializedCopyAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
                }
            }
            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }

    // A list is copied into the fresh list the copy's own constructor already put in the field (field initializers).
    // Other lists (a field that starts out null, lists inside lists) are made through List<T>'s constructor, which
    // the dependency below keeps for reflection in an ahead-of-time compiled app.
    // [Serializable] records are made through their constructors; they belong to the game's own assemblies, which
    // the app keeps whole when it is compiled ahead of time (TrimmerRootAssembly).
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Types of live lists and of records in the app's rooted assemblies.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Types of live lists and of records in the app's rooted assemblies.")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    private static object? MapValue(object? value, Dictionary<object, object> map, object? fresh = null)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return MapDelegate(d, map);
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (map.TryGetValue(value, out var done)) return done;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(MapValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = fresh is IList own && own.GetType() == type && !ReferenceEquals(own, value)
                ? own
                : (IList)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot copy a {type.Name}."));
            copy.Clear();
            map[value] = copy;
            foreach (var item in src) copy.Add(MapValue(item, map));
            return copy;
        }
        if (IsRecord(type))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            map[value] = copy;
            foreach (var f in SerializableFields(type)) f.SetValue(copy, MapValue(f.GetValue(value), map, f.GetValue(copy)));
            return copy;
        }
        return value;
    }

    private static readonly Dictionary<Type, FieldInfo[]> PlainCache = new();

    // Asked for every object a copied field holds (pictures, clips, fonts...): reading a type's attributes costs a
    // metadata walk each time in an ahead-of-time compiled app, so the answer is kept per type.
    private static readonly Dictionary<Type, bool> RecordCache = new();

    private static bool IsRecord(Type type)
    {
        lock (RecordCache)
        {
            if (!RecordCache.TryGetValue(type, out bool record))
                RecordCache[type] = record = type.IsDefined(typeof(SerializableAttribute), false) && !type.IsGenericType
                    && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
            return record;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Records of the app's rooted assemblies keep the fields of their base types too.")]
    private static FieldInfo[] SerializableFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        lock (PlainCache)
        {
            if (PlainCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsDefined(typeof(NonSerializedCopyAttribute))) list.Add(f);
            fields = list.ToArray();
            PlainCache[type] = fields;
            return fields;
        }
    }

    private static Delegate? MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var single in d.GetInvocationList())
        {
            var target = single.Target;
            Delegate bound = single;
            if (target != null && map.TryGetValue(target, out var newTarget))
                bound = Delegate.CreateDelegate(single.GetType(), newTarget, single.Method);
            result = Delegate.Combine(result, bound);
        }
        return result;
    }
}
