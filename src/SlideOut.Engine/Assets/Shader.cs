namespace SlideOut.Engine.Assets;

/// <summary>
/// A named GLSL program. <see cref="isSupported"/> asks <see cref="Compiler"/> (set by a renderer that can compile
/// GLSL) once; without one, a source that looks like a complete program (a <c>main</c> function, balanced braces)
/// counts as supported. Shaders are found by name once created (<see cref="Find"/>).
/// </summary>
public sealed class Shader
{
    // Shaders by name and the compiler, of the current scope (the app has one renderer).
    private static readonly ScopeLocal<Dictionary<string, WeakReference<Shader>>> Named = new(static () => new(StringComparer.Ordinal));
    private static readonly ScopeLocal<Func<string, bool>?> InstalledCompiler = new(static () => null);

    private static Dictionary<string, WeakReference<Shader>> Known => Named.Value;
    private bool? _supported;

    /// <summary>Compiles GLSL source and tells whether it built; installed by the renderer of the host.</summary>
    public static Func<string, bool>? Compiler
    {
        get => InstalledCompiler.Value;
        set => InstalledCompiler.Value = value;
    }

    public string name { get; }

    public string source { get; }

    public Shader(string name, string source)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A shader needs a name.", nameof(name));
        this.name = name;
        this.source = source ?? "";
        lock (Known) Known[name] = new WeakReference<Shader>(this);
    }

    public bool isSupported
    {
        get
        {
            if (_supported is bool known) return known;
            bool result;
            try { result = Compiler?.Invoke(source) ?? LooksComplete(source); }
            catch (Exception ex)
            {
                EngineConsole.LogWarning($"Shader '{name}' failed to compile: {ex.Message}");
                result = false;
            }
            _supported = result;
            return result;
        }
    }

    /// <summary>The live shader of that name, or none.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Known)
        {
            if (Known.TryGetValue(name, out var w) && w.TryGetTarget(out var s)) return s;
            Known.Remove(name);
            return null;
        }
    }

    /// <summary>A minimal check of GLSL text: a <c>void main</c> and braces that balance.</summary>
    public static bool LooksComplete(string glsl)
    {
        if (string.IsNullOrWhiteSpace(glsl)) return false;
        int depth = 0;
        foreach (var ch in glsl)
        {
            if (ch == '{') depth++;
            else if (ch == '}' && --depth < 0) return false;
        }
        return depth == 0 && System.Text.RegularExpressions.Regex.IsMatch(glsl, @"\bvoid\s+main\s*\(\s*(void)?\s*\)\s*\{");
    }

    public override string ToString() => name;
}
