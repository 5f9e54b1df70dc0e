using Raylib_cs;
using EngineTexture = SlideOut.Engine.Texture2D;

namespace SlideOut.Desktop;

/// <summary>
/// Pictures that are only drawn (not read back), smooth and of a size a page takes share texture pages: a frame of
/// many pictures is then drawn from a few textures, and the frame's calls group into a few batches. Each picture
/// keeps exactly its own texels and mipmaps there (see <see cref="TexturePage"/>).
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private readonly List<TexturePage> _pages = new();

    /// <summary>Off: every picture gets a texture of its own (for comparing the two ways).</summary>
    internal bool UsePages { get; set; } = true;

    /// <summary>Off: the glyph atlas is uploaded as RGBA like any picture (for comparing the two ways).</summary>
    internal bool CoverageGlyphs { get; set; } = true;

    /// <summary>Texture pages made so far.</summary>
    public int Pages => _pages.Count;

    private bool PlaceOnPage(EngineTexture tex, Uploaded up)
    {
        foreach (var page in _pages)
            if (page.TryPlace(tex.width, tex.height, out up.pageX, out up.pageY))
            {
                up.page = page;
                break;
            }
        if (up.page == null)
        {
            var page = TexturePage.Create();
            if (page == null || !page.TryPlace(tex.width, tex.height, out up.pageX, out up.pageY))
            {
                page?.Dispose();
                up.ownTexture = true;
                return false;
            }
            _pages.Add(page);
            TextureBytes += TexturePage.Bytes;
            up.page = page;
        }
        up.pageWidth = tex.width;
        up.pageHeight = tex.height;
        return true;
    }

    /// <summary>Whether uploading <paramref name="tex"/> would first make a new page (4–13 ms under software GL).</summary>
    private bool NeedsNewPage(EngineTexture tex, Uploaded up)
    {
        if (up.page != null || up.ownTexture || !UsePages || !TexturePage.Takes(tex.width, tex.height, WantsMips(tex))) return false;
        foreach (var page in _pages)
            if (page.Fits(tex.width, tex.height)) return false;
        return true;
    }

    /// <summary>Writes the picture's pixels into its place; false when GL refused (it then gets a texture of its own).</summary>
    private bool WriteToPage(EngineTexture tex, Uploaded up)
    {
        // A picture drawn before in this frame from its old pixels: those quads are drawn first.
        if (up.version >= 0) Rlgl.DrawRenderBatchActive();
        var chain = up.readyChain != null && up.readyVersion == tex.version
            ? up.readyChain
            : TextureChain.Build(tex.pixels, tex.width, tex.height, true, out _);
        up.readyChain = null;
        if (!up.page!.Write(chain, tex.width, tex.height, up.pageX, up.pageY)) return false;
        if (up.texture.Id != 0)
        {
            Raylib.UnloadTexture(up.texture);
            up.texture = default;
            TextureBytes -= up.bytes;
            up.bytes = 0;
        }
        up.version = tex.version;
        tex.ReleasePixelsAfterUpload();
        Uploads++;
        return true;
    }
}
