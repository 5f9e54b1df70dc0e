using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>
/// The device memory as the start-up component records it (<c>InitConfig.systemMemorySize</c> is this), kept below
/// the resources so that their reference tracking can pick its check interval from it.
/// </summary>
public static class DeviceMemory
{
    // One copy per engine scope (the app has one), as the start-up component's other state.
    private sealed class ScopedState
    {
        public int SizeMb = 2000;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    /// <summary>Below this many MB the device counts as low on memory.</summary>
    public const int LowMemoryMb = 1500;

    /// <summary>Device memory in MB; 2000 until the start-up component has started.</summary>
    public static int SizeMb
    {
        get => Scoped.Value.SizeMb;
        set => Scoped.Value.SizeMb = value;
    }
}
