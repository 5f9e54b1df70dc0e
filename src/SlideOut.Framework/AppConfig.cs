/*
 * Holds the framework's switches and identifiers as static properties that any code can read or
 * set. Each property passes straight through to a field of the ScopedState belonging to the
 * current engine scope, so a value set in one scope is not seen in another. The class does no file
 * reading, checking or conversion itself: the code that loads the configuration assigns the
 * properties, and readers get whatever was assigned last. ResetToDefaults repeats the field
 * initialisers by hand, so the two must be changed together.
 */
using SlideOut.Engine;
namespace SlideOut.Framework;

/// <summary>Framework switches read from the configuration file at start-up; built-in defaults until then.</summary>
public static class AppConfig
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        /// <summary>
        /// The initialisers here are the defaults seen before any configuration is applied; fields
        /// without one start as false or 0. A new switch needs a field here, a forwarding property
        /// and a line in ResetToDefaults.
        /// </summary>
        public bool noUpdate;
        public bool useLocalUrl;
        public bool useInsideData;
        public bool useOutsideResource;
        public bool useOutsideData;
        public bool useOutsideLua;
        public bool useOutsideUI;
        /// <summary>
        /// This and useSDK are the two switches that start as true, so a configuration has to turn
        /// them off explicitly.
        /// </summary>
        public bool encryptPath = true;
        public bool useInsideUI;
        public bool ShowFPS;
        public bool isDebug;
        public bool useSDK = true;
        public bool testApp;
        public int testPTID;
        public bool noServiceState;
        /// <summary>
        /// The texts start as "" rather than null, so readers can test their length before
        /// configuration has run. This id is text and is stored apart from the number that
        /// AndroidUtil.GetChannelID reads from the metadata.
        /// </summary>
        public string channelId = "";
        public string gameId = "";
        public string subGameId = "";
        public string productId = "";
        public string secretKey = "";
        public string appid = "";
        public string appkey = "";
        /// <summary>
        /// Stored as assigned; nothing here derives it from DeviceMemory, so a change of the
        /// recorded memory size does not alter it.
        /// </summary>
        public bool isLowMemroy;
        public int testDownRate;
        public string appConfigTestCdn = "";
    }

    /// <summary>
    /// The factory supplies a fresh ScopedState with the defaults above, so a new scope starts
    /// unconfigured.
    /// </summary>
    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public static bool noUpdate
    {
        get => Scoped.Value.noUpdate;
        set => Scoped.Value.noUpdate = value;
    }
    public static bool useLocalUrl
    {
        get => Scoped.Value.useLocalUrl;
        set => Scoped.Value.useLocalUrl = value;
    }
    public static bool useInsideData
    {
        get => Scoped.Value.useInsideData;
        set => Scoped.Value.useInsideData = value;
    }
    public static bool useOutsideResource
    {
        get => Scoped.Value.useOutsideResource;
        set => Scoped.Value.useOutsideResource = value;
    }
    public static bool useOutsideData
    {
        get => Scoped.Value.useOutsideData;
        set => Scoped.Value.useOutsideData = value;
    }
    public static bool useOutsideLua
    {
        get => Scoped.Value.useOutsideLua;
        set => Scoped.Value.useOutsideLua = value;
    }
    public static bool useOutsideUI
    {
        get => Scoped.Value.useOutsideUI;
        set => Scoped.Value.useOutsideUI = value;
    }
    public static bool encryptPath
    {
        get => Scoped.Value.encryptPath;
        set => Scoped.Value.encryptPath = value;
    }
    public static bool useInsideUI
    {
        get => Scoped.Value.useInsideUI;
        set => Scoped.Value.useInsideUI = value;
    }
    public static bool ShowFPS
    {
        get => Scoped.Value.ShowFPS;
        set => Scoped.Value.ShowFPS = value;
    }
    public static bool isDebug
    {
        get => Scoped.Value.isDebug;
        set => Scoped.Value.isDebug = value;
    }
    public static bool useSDK
    {
        get => Scoped.Value.useSDK;
        set => Scoped.Value.useSDK = value;
    }
    public static bool testApp
    {
        get => Scoped.Value.testApp;
        set => Scoped.Value.testApp = value;
    }
    public static int testPTID
    {
        get => Scoped.Value.testPTID;
        set => Scoped.Value.testPTID = value;
    }
    public static bool noServiceState
    {
        get => Scoped.Value.noServiceState;
        set => Scoped.Value.noServiceState = value;
    }
    public static string channelId
    {
        get => Scoped.Value.channelId;
        set => Scoped.Value.channelId = value;
    }
    public static string gameId
    {
        get => Scoped.Value.gameId;
        set => Scoped.Value.gameId = value;
    }
    public static string subGameId
    {
        get => Scoped.Value.subGameId;
        set => Scoped.Value.subGameId = value;
    }
    public static string productId
    {
        get => Scoped.Value.productId;
        set => Scoped.Value.productId = value;
    }
    public static string secretKey
    {
        get => Scoped.Value.secretKey;
        set => Scoped.Value.secretKey = value;
    }
    public static string appid
    {
        get => Scoped.Value.appid;
        set => Scoped.Value.appid = value;
    }
    public static string appkey
    {
        get => Scoped.Value.appkey;
        set => Scoped.Value.appkey = value;
    }
    public static bool isLowMemroy
    {
        get => Scoped.Value.isLowMemroy;
        set => Scoped.Value.isLowMemroy = value;
    }
    public static int testDownRate
    {
        get => Scoped.Value.testDownRate;
        set => Scoped.Value.testDownRate = value;
    }
    public static string appConfigTestCdn
    {
        get => Scoped.Value.appConfigTestCdn;
        set => Scoped.Value.appConfigTestCdn = value;
    }

    /// <summary>
    /// Fixed at false with no setter, so neither configuration nor ResetToDefaults affects it.
    /// </summary>
    public static bool EDITOR_DEBUG => false;

    /// <summary>Puts every field back to its built-in default.</summary>
    public static void ResetToDefaults()
    {
        // The chained assignments run through the property setters, so the values land in the
        // current scope and other scopes keep theirs. The existing state object is written field
        // by field, not replaced, which is why a field left out here would keep its configured
        // value.
        noUpdate = useLocalUrl = useInsideData = useOutsideResource = useOutsideData = useOutsideLua = useOutsideUI = false;
        encryptPath = true;
        useInsideUI = ShowFPS = isDebug = false;
        useSDK = true;
        testApp = false;
        testPTID = 0;
        noServiceState = false;
        // Goes back to "" and not null, matching the initialisers and the non-nullable types.
        channelId = gameId = subGameId = productId = secretKey = appid = appkey = "";
        isLowMemroy = false;
        testDownRate = 0;
        appConfigTestCdn = "";
    }
}
