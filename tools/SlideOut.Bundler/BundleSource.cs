using SlideOut.Engine.Assets;

namespace SlideOut.Bundler;

/// <summary>One bundle to build: its name, dependencies, optional variant and assets.</summary>
public sealed class BundleSource
{
    public BundleSource(string name) => Name = name;

    /// <summary>The bundle's name in its family (a variant adds ".variant" to it).</summary>
    public string Name { get; set; }

    public string? Variant { get; set; }

    public List<string> Dependencies { get; } = new();

    public List<(string name, BundleAssetKind kind, byte[] data, string extension)> Assets { get; } = new();

    public List<string> Scenes { get; } = new();

    public string FullName => string.IsNullOrEmpty(Variant) ? Name : Name + "." + Variant;

    public BundleSource Add(string assetName, BundleAssetKind kind, byte[] data, string extension = "")
    {
        Assets.Add((assetName, kind, data, extension));
        return this;
    }

    public BundleSource AddText(string assetName, string text) => Add(assetName, BundleAssetKind.Text, System.Text.Encoding.UTF8.GetBytes(text), ".txt");

    public BundleSource DependsOn(params string[] names)
    {
        Dependencies.AddRange(names);
        return this;
    }
}
