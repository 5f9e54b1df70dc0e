namespace SlideOut.Framework;

/// <summary>A base for framework users that get the logger and the asset loader from the injector when created.</summary>
public class CommonObject
{
    [Inject(InjectType.SINGLETON)]
    public ILoggerHelper? iLoggerHelper { get; set; }

    [Inject(InjectType.SINGLETON)]
    public IAssetLoader? iAssetLoader { get; set; }

    public CommonObject()
    {
        InjectorFactory.Instance.Inject(this);
    }
}
