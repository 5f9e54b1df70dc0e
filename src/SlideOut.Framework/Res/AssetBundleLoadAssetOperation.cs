using SlideOut.Engine.Assets;

namespace SlideOut.Framework.Res;

/// <summary>An operation that loads assets out of its bundle.</summary>
public abstract class AssetBundleLoadAssetOperation : AssetBundleLoadOperation
{
    /// <summary>The request of the operation's own load, when it makes one.</summary>
    protected AssetBundleRequest? m_OwnRequest;

    /// <summary>The asset of the operation's own request once done and of type T; none otherwise.</summary>
    public T? GetAsset<T>() where T : class => m_OwnRequest is { isDone: true } r ? r.asset as T : null;
}
