using SlideOut.Engine;
using SlideOut.Framework;

namespace SlideOut.Services;

/// <summary>Scene component of the device services: registers the logger service when created and deletes old logs at quit.</summary>
public sealed class initSetting : Component
{
    private static initSetting? instance;

    public static initSetting Instance =>
        instance ??= World.Current.FindObjectOfType<initSetting>(true)
        ?? throw new InvalidOperationException("the scene has no initSetting component");

    protected override void Awake()
    {
        instance ??= this;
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
