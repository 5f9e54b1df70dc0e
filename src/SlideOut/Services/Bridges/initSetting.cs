using SlideOut.Engine;
using SlideOut.Framework;

namespace SlideOut.Services.Bridges;

/// <summary>Scene component of the device services: registers the logger service when created and deletes old logs at quit.</summary>
public sealed class initSetting : Component
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public initSetting? instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    private static initSetting? instance
    {
        get => Scoped.Value.instance;
        set => Scoped.Value.instance = value;
    }

    // One of an earlier scene (a test's, a reloaded world) is not this scene's.
    public static initSetting Instance =>
        instance is { destroyed: false } i && i.gameObject.World == World.Current
            ? i
            : instance = World.Current.FindObjectOfType<initSetting>(true) ?? throw new InvalidOperationException("the scene has no initSetting component");

    protected override void Awake()
    {
        if (instance == null || instance.destroyed || instance.gameObject.World != gameObject.World) instance = this;
        InjectorFactory.Instance.Bind(typeof(ILoggerHelper), typeof(LoggerAdapter));
    }

    protected override void OnApplicationQuit()
    {
        LoggerHelper.DeleteLogs();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
