using System.Runtime.InteropServices;

namespace SlideOut.Desktop;

/// <summary>
/// Settings for Mesa's software GL (llvmpipe), which draws the window on machines without a graphics driver. It
/// starts one rasterizer thread per core by default; for a window of this size that many threads cost more CPU in
/// waking and handing over tiles than they save (measured on the main screen, 600 frames: 15 threads 10.3–12
/// CPU-seconds, 2 threads 8.8–10.6, the same 60 frames a second), and the picture does not depend on their count.
/// A count the user set is kept. Other GL drivers ignore the variable.
/// </summary>
internal static partial class SoftwareGl
{
    /// <summary>Rasterizer threads asked for when the user set none.</summary>
    public const int Threads = 2;

    public const string ThreadsVariable = "LP_NUM_THREADS";

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Called before the GL driver loads (it reads the variable once, when the window's context is made).</summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null) return;
        try
        {
            // The process's own environment, where the driver looks (.NET keeps a copy of its own).
            SetEnv(ThreadsVariable, Threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
