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
    private const uint GlPackAlignment = 0x0D05, GlUnpackAlignment = 0x0CF5, GlUnpackRowLength = 0x0CF2;

    private static bool _loaded;
    private static delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> _copyImageSubData;

    /// <summary>glCopyImageSubData (GL 4.3 or ARB_copy_image), looked up once; null when missing.</summary>
    private static delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> CopyImageSubData
    {
        get
        {
            if (_loaded) return _copyImageSubData;
            _loaded = true;
            if (GlLibrary.TryFind(["glCopyImageSubData"], out _, out var copy))
                _copyImageSubData = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)copy[0];
            return _copyImageSubData;
        }
    }

    /// <summary>
    /// Copies the window's back buffer (bound as the read framebuffer) into <paramref name="texture"/> of the same
    /// size, row for row as a blit would; false when GL cannot be called directly or reported an error.
    /// </summary>
    public static bool TryWindowToTexture(uint texture, int width, int height, ref byte[] buffer)
    {
        if (!GlCore.Available) return false;
        GlCore.ClearErrors();
        int bytes = width * height * 4;
        if (buffer.Length < bytes) buffer = GC.AllocateUninitializedArray<byte>(bytes);
        fixed (byte* p = buffer)
        {
            // Both in the window's own BGRA order: no conversion on the way out, one swizzle on the way in.
            GlCore.PixelStorei(GlPackAlignment, 4);
            GlCore.ReadPixels(0, 0, width, height, GlBgra, GlUnsignedByte, p);
            if (!GlCore.NoError()) return false;
            GlCore.BindTexture(GlTexture2D, texture);
            GlCore.PixelStorei(GlUnpackAlignment, 4);
            GlCore.PixelStorei(GlUnpackRowLength, 0);
            GlCore.TexSubImage2D(GlTexture2D, 0, 0, 0, width, height, GlBgra, GlUnsignedByte, p);
            GlCore.BindTexture(GlTexture2D, 0);
        }
        return GlCore.NoError();
    }

    /// <summary>
    /// Copies level 0 of texture <paramref name="from"/> into texture <paramref name="to"/>, both
    /// <paramref name="width"/> × <paramref name="height"/> of the same format; false when GL cannot be called
    /// directly or reported an error.
    /// </summary>
    public static bool TryTextureToTexture(uint from, uint to, int width, int height)
    {
        var copy = CopyImageSubData;
        if (!GlCore.Available || copy == null) return false;
        GlCore.ClearErrors();
        copy(from, GlTexture2D, 0, 0, 0, 0, to, GlTexture2D, 0, 0, 0, 0, width, height, 1);
        return GlCore.NoError();
    }
}
