/*
 * Converts between JSON text and a tree of GameObjects, in both directions. FromJson parses the
 * text and hands it to Build, which creates an object, sets its transform, links it to its parent,
 * adds its components by reflection and then recurses into the children. ToJson walks an existing
 * tree through Write. Both directions use IsSerialized and IsPlain to decide which fields belong
 * to the format, so a rule changed there affects reading and writing alike. ReadValue and
 * WriteValue must likewise agree on the JSON shape of each kind of value.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace SlideOut.Engine.Assets;

/// <summary>
/// The text form of an object tree kept in bundles:
/// <code>
/// {"name":"Panel","tag":"Untagged","layer":5,"active":true,"ui":true,
///  "position":[0,0,0],"rotation":0,"scale":[1,1,1],
///  "rect":{"anchorMin":[0,0],"anchorMax":[1,1],"pivot":[0.5,0.5],"anchoredPosition":[0,0],"sizeDelta":[0,0]},
///  "components":[{"type":"SlideOut.Engine.SpriteRenderer","enabled":true,"fields":{"sortingOrder":2,"color":[1,1,1,1]}}],
///  "children":[ … ]}
/// </code>
/// Component fields are the public ones (and those marked [SerializeField]) of plain kinds: numbers, bool, string,
/// enums (by name), Color and vectors (arrays of numbers), and arrays or lists of those. Other fields (references to
/// objects, sprites, callbacks) are not part of the text form. A loaded template is an inactive object that never
/// wakes; copies of it (<see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/>) are live objects.
/// </summary>
public static class ObjectTemplate
{
    /// <summary>Builds the template object from its text form; a clear error for text that is not one.</summary>
    public static GameObject FromJson(string json, string name = "")
    {
        // Malformed text fails inside Parse with a JsonException; the error here is for valid JSON
        // whose root is something else, such as an array or null.
        var node = JsonNode.Parse(json) as JsonObject ?? throw new InvalidDataException($"template '{name}' is not a JSON object");
        return Build(node, null, World.Current, name, depth: 0);
    }

    /// <summary>The text form of an object tree.</summary>
    public static string ToJson(GameObject root) => Write(root).ToJsonString(new JsonSerializerOptions { WriteIndented = false });

    /// <summary>
    /// Returns the new object, already attached to the given parent. The root passes a null parent
    /// and depth 0; each nested call adds one, which bounds the recursion. The fallback name is
    /// used only when the node has no name of its own.
    /// </summary>
    private static GameObject Build(JsonObject node, Transform? parent, World world, string fallbackName, int depth)
    {
        if (depth > 64) throw new InvalidDataException("template nests deeper than 64 levels");
        var objName = BundleFormat.GetString(node["name"]) ?? fallbackName;
        bool ui = node["ui"]?.GetValue<bool>() ?? false;
        var go = new GameObject(objName, ui, world, constructing: true);
        if (BundleFormat.GetString(node["tag"]) is { Length: > 0 } tag) go.tag = tag;
        if (node["layer"] is JsonNode layer) go.layer = layer.GetValue<int>();
        // Write leaves the key out for an active object, so a missing one has to read as true.
        go.SetActiveSelfSilently(node["active"]?.GetValue<bool>() ?? true);
        var t = go.transform;
        // The rect is applied only if the object really has a RectTransform. In the other cases,
        // including a UI object without a rect, position is used if present. Each rect key is
        // optional, and a missing one keeps the value the transform already has.
        if (node["rect"] is JsonObject rect && t is RectTransform rt)
        {
            if (rect["anchorMin"] is JsonArray a) rt.anchorMin = Vec2(a, "anchorMin");
            if (rect["anchorMax"] is JsonArray b) rt.anchorMax = Vec2(b, "anchorMax");
            if (rect["pivot"] is JsonArray p) rt.pivot = Vec2(p, "pivot");
            if (rect["anchoredPosition"] is JsonArray ap) rt.anchoredPosition = Vec2(ap, "anchoredPosition");
            if (rect["sizeDelta"] is JsonArray sd) rt.sizeDelta = Vec2(sd, "sizeDelta");
        }
        else if (node["position"] is JsonArray pos) t.localPosition = Vec3(pos, "position");
        if (node["scale"] is JsonArray scale) t.localScale = Vec3(scale, "scale");
        if (node["rotation"] is JsonNode rot) t.localRotation = rot.GetValue<float>();

        if (parent != null)
        {
            // The link is made on the fields directly, so both ends have to be set together before
            // the world is told. It happens before components and children are read, so the object
            // is already in the tree when its own children attach to it.
            t._parent = parent;
            parent._children.Add(t);
            world.OnParentChanged(t);
        }

        if (node["components"] is JsonArray comps)
        {
            foreach (var cn in comps)
            {
                if (cn is not JsonObject co) throw new InvalidDataException($"template '{objName}': a component is not a JSON object");
                var typeName = BundleFormat.GetString(co["type"]) ?? throw new InvalidDataException($"template '{objName}': a component has no type");
                var type = ResolveComponentType(typeName) ?? throw new InvalidDataException($"template '{objName}': '{typeName}' is not a component type");
                // nonPublic lets a component keep its parameterless constructor private;
                // ResolveComponentType has already checked that one exists.
                var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                if (co["enabled"] is JsonNode en && !en.GetValue<bool>()) c.enabled = false;
                if (co["fields"] is JsonObject fields)
                {
                    foreach (var kv in fields)
                    {
                        // A name that matches no eligible field fails the whole template instead
                        // of being skipped, so renaming a serialized field breaks texts that still
                        // use the old name.
                        var f = FieldOf(type, kv.Key) ?? throw new InvalidDataException($"template '{objName}': {type.Name} has no serialized field '{kv.Key}'");
                        // The field's current value, as left by the constructor, is passed along
                        // so that ReadValue can refill an existing list.
                        f.SetValue(c, ReadValue(kv.Value, f.FieldType, $"{type.Name}.{kv.Key}", f.GetValue(c)));
                    }
                }
                // The component gets its owner only after its fields are filled, and joins the
                // list in the order of the JSON array.
                c._gameObject = go;
                go._components.Add(c);
            }
        }

        if (node["children"] is JsonArray children)
            foreach (var ch in children)
            {
                if (ch is not JsonObject cho) throw new InvalidDataException($"template '{objName}': a child is not a JSON object");
                // The result is not needed, because the nested call adds the child to this
                // transform itself.
                Build(cho, t, world, "GameObject", depth + 1);
            }
        return go;
    }

    // Bundles name component types by their full names. The types live in the game's own assemblies, which the app
    // keeps whole when it is compiled ahead of time (TrimmerRootAssembly), and Component's annotation keeps their
    // constructors and fields.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Component types of the app's rooted assemblies.")]
    [UnconditionalSuppressMessage("Trimming", "IL2057", Justification = "Component types of the app's rooted assemblies.")]
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Component types of the app's rooted assemblies.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component types of the app's rooted assemblies.")]
    [return: DynamicallyAccessedMembers(Component.Members)]
    private static Type? ResolveComponentType(string name)
    {
        // Given a name without an assembly, Type.GetType looks only in the calling assembly and
        // the core library, so the loaded assemblies are searched next and the first match wins.
        var type = Type.GetType(name, throwOnError: false);
        if (type == null)
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
                if ((type = asm.GetType(name, throwOnError: false)) != null) break;
        // Transforms are refused because the object already has its own from construction, and
        // abstract types because they cannot be instantiated. The caller reports a null result as
        // not being a component type.
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type)) return null;
        return type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null ? null : type;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every base type walked derives from Component, which keeps its fields.")]
    private static FieldInfo? FieldOf([DynamicallyAccessedMembers(Component.Members)] Type type, string name)
    {
        // Goes from the most derived class up to, but not including, Component. Each level is
        // asked for its own fields only, since reflection on a derived type does not return
        // private fields of its bases. If two levels have an eligible field of the same name, the
        // derived one wins.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null && IsSerialized(f) && IsPlain(f.FieldType)) return f;
        }
        return null;
    }

    /// <summary>
    /// Readonly and const fields are out, as is any field carrying one of the two opt-out
    /// attributes. Of the rest, public fields qualify as they are and others need SerializeField.
    /// </summary>
    private static bool IsSerialized(FieldInfo f) =>
        !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsDefined(typeof(NonSerializedCopyAttribute)) &&
        (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)));

    /// <summary>
    /// Allows one level of nesting: float[] and List&lt;int&gt; pass, while float[,], float[][] and
    /// List&lt;List&lt;int&gt;&gt; do not.
    /// </summary>
    private static bool IsPlain(Type t)
    {
        if (t.IsArray) return t.GetArrayRank() == 1 && IsScalar(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsScalar(t.GetGenericArguments()[0]);
        return IsScalar(t);
    }

    /// <summary>
    /// String and decimal are listed by hand because IsPrimitive is false for them.
    /// </summary>
    private static bool IsScalar(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Color) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(decimal);

    // Only plain field types get here (IsPlain): scalars, and arrays and lists of scalars, the types of fields that
    // components of the app's rooted assemblies declare. A list is read into the fresh one the component's own
    // constructor put in the field; only a field that starts out null gets a list made through List<T>'s
    // constructor, which the dependency keeps for reflection in an ahead-of-time compiled app.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Plain field types of components in the app's rooted assemblies.")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    private static object? ReadValue(JsonNode? node, Type type, string what, object? fresh = null)
    {
        try
        {
            // JSON null becomes the zero value for a value type, such as 0 or false, and null for
            // strings, arrays and lists.
            if (node == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
            if (type == typeof(string)) return node.GetValue<string>();
            if (type == typeof(bool)) return node.GetValue<bool>();
            if (type.IsEnum)
            {
                // Names must match in case. Enum.Parse also takes the comma-separated form that
                // ToString gives for combined flags, so those survive a round trip. A JSON number
                // is accepted as the underlying value.
                if (BundleFormat.GetString(node) is { } s) return Enum.Parse(type, s, ignoreCase: false);
                return Enum.ToObject(type, node.GetValue<long>());
            }
            if (type == typeof(Color))
            {
                var a = (JsonArray)node;
                if (a.Count is < 3 or > 4) throw new InvalidDataException($"field {what}: a colour is [r,g,b] or [r,g,b,a]");
                return new Color(F(a[0]), F(a[1]), F(a[2]), a.Count == 4 ? F(a[3]) : 1f);
            }
            if (type == typeof(Vector2)) return Vec2((JsonArray)node, what);
            if (type == typeof(Vector3)) return Vec3((JsonArray)node, what);
            if (type == typeof(Vector4))
            {
                var a = (JsonArray)node;
                if (a.Count != 4) throw new InvalidDataException($"field {what}: a 4-vector has 4 numbers");
                return new Vector4(F(a[0]), F(a[1]), F(a[2]), F(a[3]));
            }
            if (type.IsArray)
            {
                var a = (JsonArray)node;
                var et = type.GetElementType()!;
                var arr = Array.CreateInstance(et, a.Count);
                // Elements go through this same method with the element type, so enums, colours
                // and vectors in arrays follow the same rules as single fields.
                for (int i = 0; i < a.Count; i++) arr.SetValue(ReadValue(a[i], et, what), i);
                return arr;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var a = (JsonArray)node;
                var et = type.GetGenericArguments()[0];
                var list = fresh is IList own && own.GetType() == type ? own : (IList)Activator.CreateInstance(type)!;
                // Without this, defaults added by the constructor would stay in front: a list
                // starting as [1,2] and loaded from [3] must end as [3].
                list.Clear();
                foreach (var x in a) list.Add(ReadValue(x, et, what));
                return list;
            }
            var number = node.GetValue<JsonElement>();
            // The remaining numeric types all go through double. Conversion to an integer type
            // rounds, with halves going to the even neighbour, so 2.5 becomes 2; a value out of
            // range, such as 300 for a byte, overflows and is reported below.
            return Convert.ChangeType(number.GetDouble(), type, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or InvalidOperationException or ArgumentException or OverflowException)
        {
            // InvalidDataException is not in the filter, so the more exact messages from Vec2,
            // Vec3, F and nested elements pass through unchanged.
            throw new InvalidDataException($"field {what}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// A null element inside a vector or colour is an error, not a zero.
    /// </summary>
    private static float F(JsonNode? n) => n?.GetValue<float>() ?? throw new InvalidDataException("a number is missing");

    private static Vector2 Vec2(JsonArray a, string what) =>
        a.Count == 2 ? new Vector2(F(a[0]), F(a[1])) : throw new InvalidDataException($"{what} needs 2 numbers");

    /// <summary>
    /// Two numbers leave z at 0, so [3,4] becomes (3,4,0).
    /// </summary>
    private static Vector3 Vec3(JsonArray a, string what) => a.Count switch
    {
        2 => new Vector3(F(a[0]), F(a[1]), 0),
        3 => new Vector3(F(a[0]), F(a[1]), F(a[2])),
        _ => throw new InvalidDataException($"{what} needs 2 or 3 numbers"),
    };

    // ---- writing ------------------------------------------------------------------------------------------

    private static JsonObject Write(GameObject go)
    {
        // The mirror of Build. The name is written unconditionally, while tag, layer, active,
        // rotation and scale appear only when they differ from the values tested here, which keeps
        // the text short.
        var o = new JsonObject { ["name"] = go.name };
        if (go.tag != GameObject.Untagged) o["tag"] = go.tag;
        if (go.layer != 0) o["layer"] = go.layer;
        if (!go.activeSelf) o["active"] = false;
        var t = go.transform;
        if (t is RectTransform rt)
        {
            // Build passes this flag to the GameObject constructor, so it must be present for the
            // rect below to be applied on loading.
            o["ui"] = true;
            o["rect"] = new JsonObject
            {
                ["anchorMin"] = Arr(rt.anchorMin.X, rt.anchorMin.Y),
                ["anchorMax"] = Arr(rt.anchorMax.X, rt.anchorMax.Y),
                ["pivot"] = Arr(rt.pivot.X, rt.pivot.Y),
                ["anchoredPosition"] = Arr(rt.anchoredPosition.X, rt.anchoredPosition.Y),
                ["sizeDelta"] = Arr(rt.sizeDelta.X, rt.sizeDelta.Y),
            };
        }
        else o["position"] = Arr(t.localPosition.X, t.localPosition.Y, t.localPosition.Z);
        if (t.localRotation != 0) o["rotation"] = t.localRotation;
        if (t.localScale != Vector3.One) o["scale"] = Arr(t.localScale.X, t.localScale.Y, t.localScale.Z);

        var comps = new JsonArray();
        foreach (var c in go.components)
        {
            // The transform is already covered by the keys above, and Build would refuse it as a
            // component type.
            if (c is Transform || c.destroyed) continue;
            var co = new JsonObject { ["type"] = c.GetType().FullName };
            if (!c.enabled) co["enabled"] = false;
            var fields = new JsonObject();
            // Walks the classes in the same order as FieldOf. The ContainsKey test keeps the most
            // derived of several fields with one name, which is the field that loading will fill.
            for (var type = c.GetType(); type != null && type != typeof(Component); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (IsSerialized(f) && IsPlain(f.FieldType) && !fields.ContainsKey(f.Name))
                        fields[f.Name] = WriteValue(f.GetValue(c));
            if (fields.Count > 0) co["fields"] = fields;
            // The cast selects the JsonNode overload of Add instead of the generic one.
            comps.Add((JsonNode)co);
        }
        if (comps.Count > 0) o["components"] = comps;
        if (t.childCount > 0)
        {
            var children = new JsonArray();
            // Destroyed children are skipped; if none remain, an empty array is written, which
            // Build reads as no children.
            foreach (var ch in t.children) if (!ch.gameObject.destroyed) children.Add((JsonNode)Write(ch.gameObject));
            o["children"] = children;
        }
        return o;
    }

    private static JsonArray Arr(params float[] values) => new(values.Select(v => (JsonNode)JsonValue.Create(v)!).ToArray());

    /// <summary>
    /// The order of the cases matters. A string is also an IEnumerable, and bool and enums are also
    /// IConvertible, so they must be matched before those general cases. Single numbers are widened
    /// to double: a float field of 0.1 is written as 0.10000000149011612 and narrows back to the
    /// same float, whereas Arr writes its floats directly.
    /// </summary>
    private static JsonNode? WriteValue(object? v) => v switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        Enum e => JsonValue.Create(e.ToString()),
        Color c => Arr(c.r, c.g, c.b, c.a),
        Vector2 v2 => Arr(v2.X, v2.Y),
        Vector3 v3 => Arr(v3.X, v3.Y, v3.Z),
        Vector4 v4 => Arr(v4.X, v4.Y, v4.Z, v4.W),
        IEnumerable list => new JsonArray(list.Cast<object?>().Select(WriteValue).ToArray()),
        IConvertible n => JsonValue.Create(n.ToDouble(CultureInfo.InvariantCulture)),
        _ => null,
    };
}
