namespace SlideOut.Desktop;

/// <summary>
/// Copies pixels without glBlitFramebuffer or a read back: software GL compiles a shader of its own for a blit the
/// first time it makes one (40–70 ms in the frame that first copies). The window's pixels go into a texture through
/// the CPU (glReadPixels, then glTexSubImage2D); a texture's go into another texture with glCopyImageSubData, a
/// plain copy of the texels.
/// </summary>
internal static unsafe class GlCopy
{
    private const uint GlTexture2D = 0x0DE1, GlBgra = 0x80E1, GlUnsignedByte = 0x1401;
    private const uint GlPackAlignment = 0x0D05, GlUnpackAlignment = 0x0CF5, GlUnpackRowLength = 0x0CF2, GlNoError = 0;

    private static bool _loaded;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    private static delegate* unmanaged<uint, int, void> _pixelStorei;
    private static delegate* unmanaged<uint> _getError;
    private static delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> _copyImageSubData;

    private static bool Available
    {
        get
        {
            if (_loaded) return _readPixels != null;
            _loaded = true;
            if (!GlLibrary.TryFind(["glReadPixels", "glBindTexture", "glTexSubImage2D", "glPixelStorei", "glGetError"], out _, out var f)) return false;
            _bindTexture = (delegate* unmanaged<uint, uint, void>)f[1];
            _texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)f[2];
            _pixelStorei = (delegate* unmanaged<uint, int, void>)f[3];
            _getError = (delegate* unmanaged<uint>)f[4];
            _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)f[0];
            // GL 4.3 or ARB_copy_image.
            if (GlLibrary.TryFind(["glCopyImageSubData"], out _, out var copy))
                _copyImageSubData = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)copy[0];
            return true;
        }
    }

    /// <summary>
    /// Copies the window's back buffer (bound as the read framebuffer) into <paramref name="texture"/> of the same
    /// size, row for row as a blit would; false when GL cannot be called directly or reported an error.
    /// </summary>
    public static bool TryWindowToTexture(uint texture, int width, int height, ref byte[] buffer)
    {
        if (!Available) return false;
        for (int i = 0; i < 16 && _getError() != GlNoError; i++)
        {
        }
        int bytes = width * height * 4;
        if (buffer.Length < bytes) buffer = GC.AllocateUninitializedArray<byte>(bytes);
        fixed (byte* p = buffer)
        {
            // Both in the window's own BGRA order: no conversion on the way out, one swizzle on the way in.
            _pixelStorei(GlPackAlignment, 4);
            _readPixels(0, 0, width, height, GlBgra, GlUnsignedByte, p);
            if (_getError() != GlNoError) return false;
            _bindTexture(GlTexture2D, texture);
            _pixelStorei(GlUnpackAlignment, 4);
            _pixelStorei(GlUnpackRowLength, 0);
            _texSubImage2D(GlTexture2D, 0, 0, 0, width, height, GlBgra, GlUnsignedByte, p);
            _bindTexture(GlTexture2D, 0);
        }
        return _getError() == GlNoError;
    }

    /// <summary>
    /// Copies level 0 of texture <paramref name="from"/> into texture <paramref name="to"/>, both
    /// <paramref name="width"/> × <paramref name="height"/> of the same format; false when GL cannot be called
    /// directly or reported an error.
    /// </summary>
    public static bool TryTextureToTexture(uint from, uint to, int width, int height)
    {
        if (!Available || _copyImageSubData == null) return false;
        for (int i = 0; i < 16 && _getError() != GlNoError; i++)
        {
        }
        _copyImageSubData(from, GlTexture2D, 0, 0, 0, 0, to, GlTexture2D, 0, 0, 0, 0, width, height, 1);
        return _getError() == GlNoError;
    }
}
