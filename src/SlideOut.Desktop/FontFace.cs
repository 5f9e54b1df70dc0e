namespace SlideOut.Desktop;

/// <summary>
/// One face of a font file: a TrueType or OpenType file (face 0), or one face of a collection (TTC/OTC), which
/// holds several faces sharing tables.
/// </summary>
public readonly record struct FontFace(string Path, int Index = 0)
{
    /// <summary>True for a face inside a collection file.</summary>
    public bool InCollection => IsCollectionFile(Path);

    /// <summary>The file's name, with "#index" for a face of a collection.</summary>
    public string Name => InCollection ? System.IO.Path.GetFileName(Path) + "#" + Index : System.IO.Path.GetFileName(Path);

    public override string ToString() => InCollection ? Path + "#" + Index : Path;

    /// <summary>True when the file name says TrueType or OpenType, single or collection.</summary>
    public static bool IsFontFile(string path) =>
        System.IO.Path.GetExtension(path).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc" or ".otc";

    internal static bool IsCollectionFile(string path) =>
        System.IO.Path.GetExtension(path).ToLowerInvariant() is ".ttc" or ".otc";
}
