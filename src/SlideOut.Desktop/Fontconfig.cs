/*
 * Asks fontconfig for the faces that suit a pattern and turns its answers into FontFace values.
 * Match and Sort both run through Query, which builds the native pattern, prepares it, lends it to
 * their callback and then destroys it. Each callback destroys the result it received, after FaceOf
 * has copied the path and index out. Once the library or a function proves missing, a shared flag
 * makes later queries return at once, leaving null or an empty list.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace SlideOut.Desktop;

/// <summary>
/// The questions the font finder asks fontconfig, through the library itself (no helper program is started).
/// Every call answers nothing when the library is missing.
/// </summary>
internal static unsafe partial class Fontconfig
{
    private const string Library = "libfontconfig.so.1";

    /// <summary>
    /// Mirrors the native struct, so field order and types must stay: sfont is not read here but
    /// keeps fonts at its offset.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct FcFontSet
    {
        public int nfont;
        public int sfont;
        public IntPtr* fonts;
    }

    [LibraryImport(Library)]
    private static partial IntPtr FcNameParse(byte* name);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(IntPtr pattern);

    [LibraryImport(Library)]
    private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);

    [LibraryImport(Library)]
    private static partial FcFontSet* FcFontSort(IntPtr config, IntPtr pattern, int trim, IntPtr charsets, out int result);

    [LibraryImport(Library)]
    private static partial void FcFontSetDestroy(FcFontSet* set);

    [LibraryImport(Library)]
    private static partial int FcPatternGetString(IntPtr pattern, byte* name, int n, out byte* value);

    [LibraryImport(Library)]
    private static partial int FcPatternGetInteger(IntPtr pattern, byte* name, int n, out int value);

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(IntPtr pattern);

    /// <summary>
    /// Goes from 0 to 1 and is not reset, so a failed library load is not retried for each query.
    /// </summary>
    private static int _missing;

    /// <summary>The best face for a fontconfig pattern ("sans-serif:bold:lang=ja"), or null.</summary>
    public static FontFace? Match(string pattern)
    {
        FontFace? found = null;
        Query(pattern, p =>
        {
            var match = FcFontMatch(IntPtr.Zero, p, out int result);
            if (match == IntPtr.Zero) return;
            try
            {
                // Result 0 means a match; otherwise found stays null, but the returned pattern is
                // still destroyed.
                if (result == 0) found = FaceOf(match);
            }
            finally
            {
                FcPatternDestroy(match);
            }
        });
        return found;
    }

    /// <summary>The faces fontconfig would fall back through for a pattern, each adding characters the earlier lack.</summary>
    public static List<FontFace> Sort(string pattern)
    {
        var faces = new List<FontFace>();
        Query(pattern, p =>
        {
            var set = FcFontSort(IntPtr.Zero, p, 1, IntPtr.Zero, out _);
            if (set == null) return;
            try
            {
                // The patterns belong to the set and go with it, so they are not destroyed one by
                // one.
                for (int i = 0; i < set->nfont; i++)
                    if (FaceOf(set->fonts[i]) is { } face) faces.Add(face);
            }
            finally
            {
                FcFontSetDestroy(set);
            }
        });
        return faces;
    }

    /// <summary>
    /// Calls ask at most once, before returning, so callers can read the locals it fills. The
    /// pattern is destroyed afterwards and must not be kept.
    /// </summary>
    private static void Query(string pattern, Action<IntPtr> ask)
    {
        if (Volatile.Read(ref _missing) != 0) return;
        try
        {
            // The native parser reads up to a zero byte, which GetBytes does not add by itself.
            var bytes = Encoding.UTF8.GetBytes(pattern + "\0");
            IntPtr p;
            fixed (byte* name = bytes) p = FcNameParse(name);
            if (p == IntPtr.Zero) return;
            try
            {
                // Both substitutions must come before matching or sorting: the first applies the
                // configuration's rules, the second fills in values still unset. The null config
                // means the current one.
                FcConfigSubstitute(IntPtr.Zero, p, 0);
                FcDefaultSubstitute(p);
                ask(p);
            }
            finally
            {
                FcPatternDestroy(p);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No fontconfig on this machine: the known font paths are tried instead.
            Volatile.Write(ref _missing, 1);
        }
    }

    private static FontFace? FaceOf(IntPtr pattern)
    {
        byte* file;
        fixed (byte* key = "file\0"u8)
            if (FcPatternGetString(pattern, key, 0, out file) != 0 || file == null) return null;
        int index;
        // A pattern without an index counts as face 0.
        fixed (byte* key = "index\0"u8)
            if (FcPatternGetInteger(pattern, key, 0, out index) != 0) index = 0;
        // The native string belongs to the pattern, so it is copied into a managed one before the
        // caller destroys that.
        var path = Marshal.PtrToStringUTF8((IntPtr)file);
        return string.IsNullOrEmpty(path) ? null : new FontFace(path, index);
    }
}
