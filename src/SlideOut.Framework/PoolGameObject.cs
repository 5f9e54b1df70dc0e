using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>Returns its object to <see cref="pool"/> when disposed, or destroys it when there is no pool.</summary>
public sealed class PoolGameObject : Component
{
    public IGameObjectPool? pool;
    public float idleTm;
    public Action<PoolGameObject, bool>? disposeHandler;
    public string path = "";

    public void Dispose()
    {
        if (pool != null) pool.Despawn(gameObject);
        else GameObject.Destroy(gameObject);
        disposeHandler?.Invoke(this, false);
    }

    public void DoDispose() => Dispose();

    protected override void OnDestroy()
    {
        pool?.OnDestroy(gameObject);
    }
}
