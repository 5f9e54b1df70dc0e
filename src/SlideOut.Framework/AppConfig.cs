namespace SlideOut.Framework;

/// <summary>Framework switches read from the configuration file at start-up; built-in defaults until then.</summary>
public static class AppConfig
{
    public static bool noUpdate;
    public static bool useLocalUrl;
    public static bool useInsideData;
    public static bool useOutsideResource;
    public static bool useOutsideData;
    public static bool useOutsideLua;
    public static bool useOutsideUI;
    public static bool encryptPath = true;
    public static bool useInsideUI;
    public static bool ShowFPS;
    public static bool isDebug;
    public static bool useSDK = true;
    public static bool testApp;
    public static int testPTID;
    public static bool noServiceState;
    public static string channelId = "";
    public static string gameId = "";
    public static string subGameId = "";
    public static string productId = "";
    public static string secretKey = "";
    public static string appid = "";
    public static string appkey = "";
    public static bool isLowMemroy;
    public static int testDownRate;
    public static string appConfigTestCdn = "";

    public static bool EDITOR_DEBUG => false;

    /// <summary>Puts every field back to its built-in default.</summary>
    public static void ResetToDefaults()
    {
        noUpdate = useLocalUrl = useInsideData = useOutsideResource = useOutsideData = useOutsideLua = useOutsideUI = false;
        encryptPath = true;
        useInsideUI = ShowFPS = isDebug = false;
        useSDK = true;
        testApp = false;
        testPTID = 0;
        noServiceState = false;
        channelId = gameId = subGameId = productId = secretKey = appid = appkey = "";
        isLowMemroy = false;
        testDownRate = 0;
        appConfigTestCdn = "";
    }
}
