/*
 * Keeps float, colour and texture values in three separate tables keyed by case-sensitive property
 * name, next to a shader reference that may be null. Setters write straight into the tables, and
 * getters return a default for a name that was never set instead of throwing. FromJson goes
 * through the same setters but reads only floats and colours, so textures have to be assigned from
 * code.
 */
using System.Text.Json.Nodes;

namespace SlideOut.Engine.Assets;

/// <summary>A shader with property values (floats, colours, textures by property name).</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public string name;

    public Shader? shader;

    public Material(Shader? shader, string name = "")
    {
        this.shader = shader;
        this.name = name;
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        name = source.name;
        shader = source.shader;
        // Copying entry by entry gives this material its own tables, so a later SetFloat or
        // SetColor on one leaves the other unchanged. The shader and the textures are still the
        // same shared objects.
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetColor(string property, Color value) => _colors[property] = value;
    /// <summary>
    /// An unset colour reads as zero in all four channels, alpha included, so callers that need to
    /// tell it from a stored one must ask HasProperty.
    /// </summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out var v) ? v : new Color(0, 0, 0, 0);
    public void SetTexture(string property, Texture2D? value) => _textures[property] = value;
    public Texture2D? GetTexture(string property) => _textures.TryGetValue(property, out var v) ? v : null;
    /// <summary>
    /// Looks at keys, not values: a texture property set to null counts as present, although
    /// GetTexture returns null for it just as for an unset one.
    /// </summary>
    public bool HasProperty(string property) => _floats.ContainsKey(property) || _colors.ContainsKey(property) || _textures.ContainsKey(property);

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>
    /// Reads <c>{"shader":"name","floats":{"_Glossiness":0.5},"colors":{"_Color":[r,g,b,a]}}</c>; the shader is looked
    /// up through <paramref name="findShader"/> (it may be absent: the material then has no shader).
    /// </summary>
    public static Material FromJson(string json, string name, Func<string, Shader?> findShader)
    {
        var node = JsonNode.Parse(json) as JsonObject ?? throw new InvalidDataException($"material '{name}' is not a JSON object");
        var shaderName = BundleFormat.GetString(node["shader"]) ?? "";
        var m = new Material(shaderName.Length > 0 ? findShader(shaderName) : null, name);
        if (node["floats"] is JsonObject floats)
            foreach (var kv in floats)
                m.SetFloat(kv.Key, kv.Value?.GetValue<float>() ?? throw new InvalidDataException($"material '{name}': float '{kv.Key}' has no value"));
        if (node["colors"] is JsonObject colors)
            foreach (var kv in colors)
            {
                // The pattern also rejects a null value. Three numbers get alpha 1, so [1,0,0] is
                // stored as (1,0,0,1).
                if (kv.Value is not JsonArray a || a.Count is < 3 or > 4) throw new InvalidDataException($"material '{name}': colour '{kv.Key}' is not [r,g,b] or [r,g,b,a]");
                m.SetColor(kv.Key, new Color(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>(), a.Count == 4 ? a[3]!.GetValue<float>() : 1f));
            }
        return m;
    }

    public override string ToString() => name;
}
