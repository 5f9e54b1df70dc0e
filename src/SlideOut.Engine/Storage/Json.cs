using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace SlideOut.Engine.Storage;

/// <summary>
/// JSON of plain records: an object's public fields (and fields marked <see cref="SerializeFieldAttribute"/>)
/// by name, in declaration order (base class fields first). Properties, static, read-only and
/// [NonSerialized] fields are left out. Field values may be numbers, bools, strings, enums, structs, classes
/// marked [Serializable], and lists or arrays of these. Reading ignores unknown members, and members missing from
/// the text keep their defaults. Malformed text throws a <see cref="JsonException"/> naming the problem.
/// The contract of each record type is found by reflection at run time, so this is for tools and tests; the
/// app's own records have contracts generated at compile time.
/// </summary>
[RequiresUnreferencedCode("Finds each record type's fields by reflection at run time.")]
[RequiresDynamicCode("Builds each record type's JSON contract at run time.")]
public static class Json
{
    private static readonly JsonSerializerOptions Compact = CreateOptions(false);
    private static readonly JsonSerializerOptions Pretty = CreateOptions(true);

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsOnly);
        var o = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            WriteIndented = indented,
            IndentSize = 4,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Non-ASCII text (Chinese names, symbols) stays readable in the files.
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        o.MakeReadOnly();
        return o;
    }

    /// <summary>The JSON text of <paramref name="obj"/>; null gives "".</summary>
    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj == null) return "";
        return JsonSerializer.Serialize(obj, obj.GetType(), prettyPrint ? Pretty : Compact);
    }

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>.</summary>
    public static T FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Compact);
            if (value == null) throw new JsonException($"The JSON text for {typeof(T).Name} is null.");
            return value;
        }
        catch (JsonException ex)
        {
            throw Wrap(typeof(T), ex);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException)
        {
            throw new JsonException($"Cannot read {typeof(T).Name} from JSON: {ex.Message}", ex);
        }
    }

    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            return JsonSerializer.Deserialize(json, type, Compact) ?? throw new JsonException($"The JSON text for {type.Name} is null.");
        }
        catch (JsonException ex)
        {
            throw Wrap(type, ex);
        }
    }

    /// <summary>
    /// Reads <paramref name="json"/> into the existing <paramref name="target"/>: members present in the text are
    /// overwritten (nested records member by member), the others keep their current values.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException ex) { throw Wrap(target.GetType(), ex); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"Cannot overwrite {target.GetType().Name}: the JSON text is a {doc.RootElement.ValueKind}, not an object.");
            Populate(doc.RootElement, target, "$");
        }
    }

    private static void Populate(JsonElement element, object target, string path)
    {
        var fields = FieldsOf(target.GetType());
        foreach (var member in element.EnumerateObject())
        {
            var field = fields.FirstOrDefault(f => f.Name == member.Name);
            if (field == null) continue;
            var current = field.GetValue(target);
            var memberPath = path + "." + member.Name;
            if (current != null && member.Value.ValueKind == JsonValueKind.Object && IsRecord(field.FieldType) && !field.FieldType.IsValueType)
            {
                Populate(member.Value, current, memberPath);
                continue;
            }
            try { field.SetValue(target, member.Value.Deserialize(field.FieldType, Compact)); }
            catch (JsonException ex) { throw new JsonException($"Cannot read {memberPath} ({field.FieldType.Name}) of {target.GetType().Name}: {ex.Message}", ex); }
        }
    }

    private static JsonException Wrap(Type type, JsonException ex)
    {
        var where = ex.Path != null ? $" at {ex.Path}" : "";
        var line = ex.LineNumber != null ? $" (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1})" : "";
        return new JsonException($"Malformed JSON for {type.Name}{where}{line}: {ex.Message}", ex.Path, ex.LineNumber, ex.BytePositionInLine, ex);
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Serialized fields in declaration order, base class first.</summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var list = new List<FieldInfo>();
            foreach (var t in chain)
            {
                var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => Included(f))
                    .OrderBy(f => f.MetadataToken);
                list.AddRange(declared);
            }
            var result = list.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }

    // [Serializable] and [NonSerialized] mark what a record carries; only those flags are read here, no
    // formatter is involved.
#pragma warning disable SYSLIB0050
    private static bool Included(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral || (f.Attributes & FieldAttributes.NotSerialized) != 0) return false;
        if (f.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() != null) return false;
        if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() == null) return false;
        return IsSerializableType(f.FieldType);
    }

    private static bool IsSerializableType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSerializableType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSerializableType(t.GetGenericArguments()[0]);
        if (Nullable.GetUnderlyingType(t) is { } inner) return IsSerializableType(inner);
        if (t == typeof(object) || typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t) || t.IsPointer || t.IsAbstract || t.IsInterface) return false;
        return t.IsValueType || (t.Attributes & TypeAttributes.Serializable) != 0;
    }
#pragma warning restore SYSLIB0050

    private static bool IsRecord(Type t) => !t.IsPrimitive && !t.IsEnum && t != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(t);

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        info.Properties.Clear();
        foreach (var f in FieldsOf(info.Type))
        {
            var field = f;
            var p = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            p.Get = obj => field.GetValue(obj);
            p.Set = (obj, value) => field.SetValue(obj, value);
            info.Properties.Add(p);
        }
    }
}
