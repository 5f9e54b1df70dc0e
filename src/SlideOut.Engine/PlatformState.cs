namespace SlideOut.Engine;

/// <summary>The platform facts and folders of one <see cref="EngineScope"/>; <see cref="Platform"/> reads and writes them.</summary>
internal sealed class PlatformState
{
    public string persistentDataPath = "";
    public string contentPath = "";
    public string dataPath = "";
    public RuntimePlatform platform = RuntimePlatform.LinuxPlayer;
    public SystemLanguage systemLanguage = SystemLanguage.English;
    public NetworkReachability internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    public string deviceModel = "";
    public string deviceName = "";
    public string operatingSystem = "";
    public string graphicsDeviceName = "";
    public string deviceUniqueIdentifier = "";
    // Makes deviceUniqueIdentifier when it is first read (then cleared): hashing loads the system's crypto library,
    // some megabytes a game that never asks for the id need not map.
    public Func<string>? deviceUniqueIdentifierSource;
    public int systemMemorySize;
    public string version = "1.0.0";
    public string identifier = "com.slideout.game";
    public int targetFrameRate = 60;

    public PlatformState Copy() => (PlatformState)MemberwiseClone();
}
