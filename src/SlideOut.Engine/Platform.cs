namespace SlideOut.Engine;

/// <summary>
/// Facts about the device and the application's folders. Hosts fill them at start-up (the desktop from the
/// machine, the headless host from test settings); code only reads them.
/// </summary>
public static class Platform
{
    /// <summary>Writable folder whose contents survive restarts ("LocalFile" beside the application data folder).</summary>
    public static string persistentDataPath { get; set; } = "";

    /// <summary>Read-only folder of packaged content (the shipped <c>content/</c> folder).</summary>
    public static string contentPath { get; set; } = "";

    /// <summary>The application's own data folder (the parent of the persistent folder on the desktop).</summary>
    public static string dataPath { get; set; } = "";

    public static RuntimePlatform platform { get; set; } = RuntimePlatform.LinuxPlayer;

    public static bool isEditor => platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static SystemLanguage systemLanguage { get; set; } = SystemLanguage.English;

    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static string deviceModel { get; set; } = "";

    public static string deviceName { get; set; } = "";

    public static string operatingSystem { get; set; } = "";

    public static string graphicsDeviceName { get; set; } = "";

    /// <summary>A stable identifier of this device (the desktop host derives it from the machine).</summary>
    public static string deviceUniqueIdentifier { get; set; } = "";

    /// <summary>Physical memory in megabytes.</summary>
    public static int systemMemorySize { get; set; }

    public static string version { get; set; } = "1.0.0";

    public static string identifier { get; set; } = "com.slideout.game";

    /// <summary>Frames per second the host aims at.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Asks the running world to quit at the end of the frame.</summary>
    public static void Quit()
    {
        if (World.HasCurrent) World.Current.Quit();
    }
}
