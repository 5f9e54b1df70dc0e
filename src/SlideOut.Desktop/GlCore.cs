using System.Runtime.InteropServices;

namespace SlideOut.Desktop;

/// <summary>
/// The GL 1.1 calls the renderer makes directly (reads, texture writes, errors), looked up once in the GL library of
/// raylib's context and shared by every piece that calls GL past raylib.
/// </summary>
internal static unsafe class GlCore
{
    private const uint GlNoError = 0;

    private static bool _loaded;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    private static delegate* unmanaged<uint, int, void> _pixelStorei;
    private static delegate* unmanaged<uint> _getError;
    private static delegate* unmanaged<void> _finish;

    /// <summary>True when the calls below can be made (looked up once).</summary>
    public static bool Available
    {
        get
        {
            if (!_loaded) Load();
            return _readPixels != null;
        }
    }

    private static void Load()
    {
        _loaded = true;
        if (!GlLibrary.TryFind(["glReadPixels", "glBindTexture", "glTexSubImage2D", "glPixelStorei", "glGetError"], out var lib, out var f)) return;
        _bindTexture = (delegate* unmanaged<uint, uint, void>)f[1];
        _texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)f[2];
        _pixelStorei = (delegate* unmanaged<uint, int, void>)f[3];
        _getError = (delegate* unmanaged<uint>)f[4];
        if (NativeLibrary.TryGetExport(lib, "glFinish", out var finish)) _finish = (delegate* unmanaged<void>)finish;
        _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)f[0];
    }

    public static void ReadPixels(int x, int y, int width, int height, uint format, uint type, void* into) =>
        _readPixels(x, y, width, height, format, type, into);

    public static void BindTexture(uint target, uint texture) => _bindTexture(target, texture);

    public static void TexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* pixels) =>
        _texSubImage2D(target, level, x, y, width, height, format, type, pixels);

    public static void PixelStorei(uint name, int value) => _pixelStorei(name, value);

    /// <summary>Whether GL reported no error since the last call that asked.</summary>
    public static bool NoError() => _getError() == GlNoError;

    /// <summary>Drops errors left by earlier calls, which would be taken for the next call's.</summary>
    public static void ClearErrors()
    {
        for (int i = 0; i < 16 && _getError() != GlNoError; i++)
        {
        }
    }

    /// <summary>Waits until everything drawn so far is done (false when the library lacks glFinish).</summary>
    public static bool Finish()
    {
        if (!Available || _finish == null) return false;
        _finish();
        return true;
    }
}
