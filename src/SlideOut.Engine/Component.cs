using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace SlideOut.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>. The world calls the lifecycle methods a
/// subclass overrides: <see cref="Awake"/> when the object first becomes active, <see cref="OnEnable"/> /
/// <see cref="OnDisable"/> as it is switched, <see cref="Start"/> before its first frame, <see cref="Update"/>
/// and <see cref="LateUpdate"/> once per frame, <see cref="FixedUpdate"/> at every fixed step,
/// <see cref="OnDestroy"/> and <see cref="OnApplicationQuit"/>. Inactive objects get no calls.
/// </summary>
/// <remarks>
/// The engine reaches a component's members by reflection: templates copy its fields and create it through its
/// constructor, the world asks which lifecycle methods it overrides, adapters are called by method name. The
/// annotation keeps those members on every subclass when the app is compiled ahead of time and trimmed.
/// </remarks>
[DynamicallyAccessedMembers(Members)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;
    internal GameObject? _gameObject;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;
    internal bool _destroyed;
    internal long _order;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Whether the component takes part in per-frame calls; switching it calls OnEnable/OnDisable.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _gameObject?.World.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !_destroyed && _gameObject != null && _gameObject.activeInHierarchy;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool destroyed => _destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// Runs a routine owned by this component: it advances once per frame after the per-frame calls and ends when
    /// this component's object is deactivated or destroyed. Runs at once up to its first wait.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Coroutine couldn't be started because the object '{gameObject.name}' is inactive.");
        return gameObject.World.Routines.Start(this, routine);
    }

    /// <summary>
    /// Calls <paramref name="callback"/>(<paramref name="state"/>) once after <paramref name="delay"/> seconds of
    /// game time, as a routine of this component: it is dropped when the object is deactivated or destroyed
    /// first, and <see cref="StopAllCoroutines"/> cancels it. Allocates nothing once warm.
    /// </summary>
    public void StartDelayedCall(float delay, Action<object?> callback, object? state = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!gameObject.activeInHierarchy)
            throw new InvalidOperationException($"A delayed call couldn't be started because the object '{gameObject.name}' is inactive.");
        gameObject.World.Routines.StartDelayedCall(this, delay, callback, state);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllCoroutines() => _gameObject?.World.Routines.StopAll(this);

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";

    /// <summary>Destroys an object (at the end of the frame). Shorthand for <see cref="GameObject.Destroy(GameObject)"/>.</summary>
    public static void Destroy(GameObject obj) => GameObject.Destroy(obj);

    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false) =>
        GameObject.Instantiate(template, parent, worldPositionStays);

    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : Component =>
        GameObject.Instantiate(template, parent, worldPositionStays);
}
