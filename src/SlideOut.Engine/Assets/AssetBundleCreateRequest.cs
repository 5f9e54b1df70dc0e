using System.Text.Json.Nodes;

namespace SlideOut.Engine.Assets;

/// <summary>An asynchronous bundle load: the file is read on a worker; the bundle is ready in a later frame.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    private readonly Task<(string? path, byte[]? data, JsonObject? header, string? error)> _read;

    internal AssetBundleCreateRequest(Task<(string? path, byte[]? data, JsonObject? header, string? error)> read) => _read = read;

    /// <summary>The bundle once done; none when the load failed.</summary>
    public AssetBundle? assetBundle { get; private set; }

    internal override void Execute()
    {
        var r = _read.GetAwaiter().GetResult();
        assetBundle = r.error != null ? AssetBundle.Refuse(r.error) : AssetBundle.Register(r.path!, r.data!, r.header!);
    }
}
