using SlideOut.Framework.Res;

namespace SlideOut.Bundler;

/// <summary>How a family is built.</summary>
public sealed class BundleBuildOptions
{
    /// <summary>The family ("ui" or "res"); its manifest bundle is named like it.</summary>
    public string Family { get; set; } = "ui";

    public string OutDir { get; set; } = "";

    /// <summary>Name files by their keys: "&lt;first character&gt;/&lt;key&gt;&lt;sub&gt;" with key = MD5(family + "/" + name).</summary>
    public bool Hashed { get; set; }

    /// <summary>Where the version records say the files live.</summary>
    public VerData.ResPos Pos { get; set; } = VerData.ResPos.ORIG;

    /// <summary>The kind written into the version records (UI for "ui", DATA otherwise, unless set).</summary>
    public VerData.ResType? Type { get; set; }

    /// <summary>Sub-version written into the records and appended to hashed file names when above 0.</summary>
    public int Sub { get; set; }

    /// <summary>The version file to write (71-byte records); none to skip it.</summary>
    public string? VerFile { get; set; }
}
