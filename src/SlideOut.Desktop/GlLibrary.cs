using System.Runtime.InteropServices;

namespace SlideOut.Desktop;

/// <summary>Finds GL functions in the platform's GL library, the one raylib's context was made with.</summary>
internal static class GlLibrary
{
    /// <summary>Names of the GL library, by platform, in lookup order.</summary>
    private static readonly string[] LibraryNames = OperatingSystem.IsWindows()
        ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>
    /// The first GL library that exports every one of <paramref name="functions"/>, and their addresses in the same
    /// order; false when none does.
    /// </summary>
    public static bool TryFind(string[] functions, out nint library, out nint[] addresses)
    {
        addresses = new nint[functions.Length];
        foreach (var name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, out library)) continue;
            int found = 0;
            while (found < functions.Length && NativeLibrary.TryGetExport(library, functions[found], out addresses[found])) found++;
            if (found == functions.Length) return true;
        }
        library = 0;
        return false;
    }
}
