namespace SlideOut.Framework;

/// <summary>
/// The device memory as the start-up component records it (<c>InitConfig.systemMemorySize</c> is this), kept below
/// the resources so that their reference tracking can pick its check interval from it.
/// </summary>
public static class DeviceMemory
{
    /// <summary>Below this many MB the device counts as low on memory.</summary>
    public const int LowMemoryMb = 1500;

    /// <summary>Device memory in MB; 2000 until the start-up component has started.</summary>
    public static int SizeMb = 2000;
}
