namespace SlideOut.Bundler;

/// <summary>What a build wrote: the bundles, the manifest bundle and the version file.</summary>
public sealed class BundleBuildResult
{
    public List<BuiltBundle> Bundles { get; } = new();

    public BuiltBundle? Manifest { get; set; }

    public string? VerFile { get; set; }
}
