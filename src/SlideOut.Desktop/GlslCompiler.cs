using Raylib_cs;
using EngineShader = SlideOut.Engine.Assets.Shader;

namespace SlideOut.Desktop;

/// <summary>
/// Tells engine shaders whether the window's GL can build them: the source is compiled for real (as a vertex
/// shader when it writes gl_Position, otherwise as a fragment shader beside raylib's default stage) and
/// released again.
/// </summary>
internal static class GlslCompiler
{
    public static void Install() => EngineShader.Compiler = Compiles;

    /// <summary>Without a window there is no GL to ask.</summary>
    public static void Uninstall()
    {
        if (EngineShader.Compiler == Compiles) EngineShader.Compiler = null;
    }

    private static bool Compiles(string source)
    {
        if (string.IsNullOrWhiteSpace(source)) return false;
        bool vertex = source.Contains("gl_Position", StringComparison.Ordinal);
        var shader = vertex ? Raylib.LoadShaderFromMemory(source, null) : Raylib.LoadShaderFromMemory(null, source);
        // raylib falls back to its default program when a stage does not compile.
        bool built = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (built) Raylib.UnloadShader(shader);
        return built;
    }
}
