namespace SlideOut.Engine.PlatformServices;

/// <summary>The share sheet in use (the desktop's own unless a host sets another).</summary>
public static class ShareSheet
{
    private static IShareSheet? _active;

    public static IShareSheet Active
    {
        get => _active ??= new DesktopShareSheet();
        set => _active = value ?? throw new ArgumentNullException(nameof(value));
    }
}
