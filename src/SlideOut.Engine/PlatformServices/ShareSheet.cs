namespace SlideOut.Engine.PlatformServices;

/// <summary>The share sheet in use (the desktop's own unless a host sets another).</summary>
public static class ShareSheet
{
    private static readonly ScopeLocal<IShareSheet> InUse = new(static () => new DesktopShareSheet());

    public static IShareSheet Active
    {
        get => InUse.Value;
        set => InUse.Value = value ?? throw new ArgumentNullException(nameof(value));
    }
}
