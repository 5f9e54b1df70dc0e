namespace SlideOut.Engine.Assets;

/// <summary>An asynchronous asset load out of a bundle; done in a later frame.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    private readonly Func<object[]> _load;

    internal AssetBundleRequest(Func<object[]> load) => _load = load;

    /// <summary>The first asset loaded, none when there was none.</summary>
    public object? asset => allAssets.Length > 0 ? allAssets[0] : null;

    public object[] allAssets { get; private set; } = Array.Empty<object>();

    internal override void Execute() => allAssets = _load();
}
