using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>A pool of scene objects: spawn by id from templates, despawn, and notices of spawning, despawning and destruction.</summary>
public interface IGameObjectPool
{
    GameObject? Spawn(string id);
    void AddTemplate(string id, GameObject template);
    void Despawn(GameObject go);
    void OnDestroy(GameObject go);
    void Clear();
    event Action<GameObject>? Spawned;
    event Action<GameObject>? Despawned;
}
