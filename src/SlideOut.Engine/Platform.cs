namespace SlideOut.Engine;

/// <summary>
/// Facts about the device and the application's folders. Hosts fill them at start-up (the desktop from the
/// machine, the headless host from test settings); code only reads them. They are the current
/// <see cref="EngineScope"/>'s.
/// </summary>
public static class Platform
{
    /// <summary>Writable folder whose contents survive restarts ("LocalFile" beside the application data folder).</summary>
    public static string persistentDataPath
    {
        get => EngineScope.Current.Platform.persistentDataPath;
        set => EngineScope.Current.Platform.persistentDataPath = value;
    }

    /// <summary>Read-only folder of packaged content (the shipped <c>content/</c> folder).</summary>
    public static string contentPath
    {
        get => EngineScope.Current.Platform.contentPath;
        set => EngineScope.Current.Platform.contentPath = value;
    }

    /// <summary>The application's own data folder (the parent of the persistent folder on the desktop).</summary>
    public static string dataPath
    {
        get => EngineScope.Current.Platform.dataPath;
        set => EngineScope.Current.Platform.dataPath = value;
    }

    public static RuntimePlatform platform
    {
        get => EngineScope.Current.Platform.platform;
        set => EngineScope.Current.Platform.platform = value;
    }

    public static bool isEditor => platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static SystemLanguage systemLanguage
    {
        get => EngineScope.Current.Platform.systemLanguage;
        set => EngineScope.Current.Platform.systemLanguage = value;
    }

    public static NetworkReachability internetReachability
    {
        get => EngineScope.Current.Platform.internetReachability;
        set => EngineScope.Current.Platform.internetReachability = value;
    }

    public static string deviceModel
    {
        get => EngineScope.Current.Platform.deviceModel;
        set => EngineScope.Current.Platform.deviceModel = value;
    }

    public static string deviceName
    {
        get => EngineScope.Current.Platform.deviceName;
        set => EngineScope.Current.Platform.deviceName = value;
    }

    public static string operatingSystem
    {
        get => EngineScope.Current.Platform.operatingSystem;
        set => EngineScope.Current.Platform.operatingSystem = value;
    }

    public static string graphicsDeviceName
    {
        get => EngineScope.Current.Platform.graphicsDeviceName;
        set => EngineScope.Current.Platform.graphicsDeviceName = value;
    }

    /// <summary>A stable identifier of this device (the desktop host derives it from the machine).</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            var state = EngineScope.Current.Platform;
            if (state.deviceUniqueIdentifierSource is { } make)
            {
                state.deviceUniqueIdentifier = make();
                state.deviceUniqueIdentifierSource = null;
            }
            return state.deviceUniqueIdentifier;
        }
        set
        {
            var state = EngineScope.Current.Platform;
            state.deviceUniqueIdentifierSource = null;
            state.deviceUniqueIdentifier = value;
        }
    }

    /// <summary>Physical memory in megabytes.</summary>
    public static int systemMemorySize
    {
        get => EngineScope.Current.Platform.systemMemorySize;
        set => EngineScope.Current.Platform.systemMemorySize = value;
    }

    public static string version
    {
        get => EngineScope.Current.Platform.version;
        set => EngineScope.Current.Platform.version = value;
    }

    public static string identifier
    {
        get => EngineScope.Current.Platform.identifier;
        set => EngineScope.Current.Platform.identifier = value;
    }

    /// <summary>Frames per second the host aims at.</summary>
    public static int targetFrameRate
    {
        get => EngineScope.Current.Platform.targetFrameRate;
        set => EngineScope.Current.Platform.targetFrameRate = value;
    }

    /// <summary>Asks the running world to quit at the end of the frame.</summary>
    public static void Quit()
    {
        if (World.HasCurrent) World.Current.Quit();
    }
}
