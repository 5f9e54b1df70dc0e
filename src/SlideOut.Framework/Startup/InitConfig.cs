/*
 * Loads the app's start-up settings from a text file of "key value" lines into AppConfig and a few
 * other static holders. Awake binds the asset loader and the logger; Start then publishes the
 * instance, reads the file, derives the log level from the result and stores the device memory, in
 * that order. ReadConfigOutside creates a missing file first, then gives its text to
 * ApplyConfigText, which hands each usable line to Apply. ReadConfigInside is the other source: it
 * copies the component's own fields and touches no file.
 */
using System.Globalization;
using SlideOut.Engine;
using SlideOut.Framework.Res;

namespace SlideOut.Framework.Startup;

/// <summary>
/// The start-up component: binds the framework services in the injector when created, and when it starts reads
/// (or first creates) the configuration file, sets the log level and records the device memory.
/// </summary>
public sealed class InitConfig : Component
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public int LanguageType = 1;
        public InitConfig? _instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    /// <summary>
    /// The leading slash is the separator, since ConfigPath joins the two parts by plain
    /// concatenation.
    /// </summary>
    public const string ConfigFileName = "/config/AppConfig.txt";

    /// <summary>Name of the packaged text written to a missing configuration file.</summary>
    public const string PackagedConfigName = "AppConfig";

    public const int LOW_MEMORY = DeviceMemory.LowMemoryMb;

    public static int LanguageType
    {
        get => Scoped.Value.LanguageType;
        set => Scoped.Value.LanguageType = value;
    }

    /// <summary>Device memory in MB; 2000 until the component has started.</summary>
    public static int systemMemorySize
    {
        get => DeviceMemory.SizeMb;
        set => DeviceMemory.SizeMb = value;
    }

    private static InitConfig? _instance
    {
        get => Scoped.Value._instance;
        set => Scoped.Value._instance = value;
    }

    // Scene-set copies of the flags, read only by ReadConfigInside.
    public bool noUpdate;
    public bool useLocalUrl;
    /// <summary>
    /// ApplyConfigText has no key for this flag, so within this class only ReadConfigInside passes
    /// it on.
    /// </summary>
    public bool useInsideData = true;
    public bool useOutsideResource;
    public bool useOutsideData;
    public bool useOutsideLua;
    public bool useOutsideUI;
    public bool useInsideUI;
    public bool ShowLogOnUI;
    public bool ShowFPS;
    public bool isDebug;
    public bool useSdk;
    public int testPtId;
    public bool noServiceState;

    internal static readonly string[] DefaultLines =
    {
        "noUpdate false", "useLocalUrl false", "useOutsideResource false", "useOutsideData false", "useOutsideLua false",
        "useOutsideUI false", "encryptPath false", "showLogOnUI false", "ShowFPS false", "noDebug true", "useSDK false",
    };

    /// <summary>
    /// Until Start has run, or after the current instance is destroyed, each read searches the
    /// scene again and does not store what it finds. With no component found it throws instead of
    /// returning null.
    /// </summary>
    public static InitConfig Instance =>
        _instance ?? World.Current.FindObjectOfType<InitConfig>(true)
        ?? throw new InvalidOperationException("the scene has no InitConfig component");

    public static string ConfigPath => FileUtilNew.GetPersisitPath() + ConfigFileName;

    protected override void Awake()
    {
        InjectorFactory.Instance.Bind(typeof(IAssetLoader), typeof(AssetLoaderAdapter));
        InjectorFactory.Instance.Bind(typeof(ILoggerHelper), typeof(LoggerAdapter));
    }

    protected override void Start()
    {
        LoggerHelper.Debug("testload  InitConfig start tm:" + Now());
        _instance = this;
        CheckConfig();
        // Must follow CheckConfig, since the file can change isDebug. 63 and 62 differ only in the
        // lowest bit, so debugging adds just the bit of value 1.
        LoggerHelper.CurrentLogLevels = AppConfig.isDebug ? (LogLevel)63 : (LogLevel)62;
        CheckSystemInfo();
    }

    protected override void OnDestroy()
    {
        // A newer component may have taken the slot in its own Start; destroying an older one must
        // not clear it.
        if (_instance == this) _instance = null;
    }

    private static string Now() => Time.realtimeSinceStartup.ToString(CultureInfo.InvariantCulture);

    public void CheckConfig()
    {
        LoggerHelper.Debug("testload  CheckConfig end tm:" + Now());
        ReadConfigOutside();
        LoggerHelper.Debug("testload  ReadConfigOutside end tm:" + Now());
    }

    public void ReadConfigOutside()
    {
        string path = ConfigPath;
        if (!FileManager.IsFileExists(path))
        {
            try
            {
                CreateConfigOutSide(path);
            }
            catch (Exception)
            {
                // Without a file the reading below finds "" and applies nothing.
            }
        }
        // Runs outside the try, so a FormatException from a bad integer leaves this method and
        // also ends Start before the log level is set.
        ApplyConfigText(FileManager.ReadFileText(path, false));
    }

    /// <summary>
    /// Reads the file over the present values: a key that the file lacks keeps its value, and the
    /// log level stays as Start set it.
    /// </summary>
    public void ResetAllConfig() => ReadConfigOutside();

    /// <summary>Writes the packaged "AppConfig" text, or the built-in default lines when none is packaged.</summary>
    public void CreateConfigOutSide(string path)
    {
        string? text = LoadPackagedConfig();
        if (text == null)
        {
            EngineConsole.LogError("找不到AppConfig配置");
            text = string.Join("\r\n", DefaultLines);
        }
        FileManager.SaveFile(path, text, false);
    }

    /// <summary>
    /// Returns null when there is no streaming path or no packaged file, which makes
    /// CreateConfigOutSide fall back to DefaultLines.
    /// </summary>
    private static string? LoadPackagedConfig()
    {
        string root = FileUtilNew.GetStreamingPath();
        if (string.IsNullOrEmpty(root)) return null;
        string file = Path.Combine(root, PackagedConfigName + ".txt");
        return File.Exists(file) ? FileManager.ReadFileText(file, true) : null;
    }

    /// <summary>Applies "key value" lines in order; an integer key with a non-integer value stops the reading there.</summary>
    public static void ApplyConfigText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        // No key sets this flag, so any non-empty text turns it off, even after ReadConfigInside
        // turned it on.
        AppConfig.useInsideUI = false;
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // Trim removes the "\r" of a CRLF ending. Only the first two parts count: "appid 7 x"
            // gives 7, two spaces between key and value give an empty value, and a line without a
            // space is skipped.
            string[] parts = lines[n].Trim().Split(' ');
            if (parts.Length < 2) continue;
            Apply(parts[0], parts[1].Trim(), n + 1);
        }
    }

    private static void Apply(string key, string value, int line)
    {
        // Only the exact lower-case "true" turns a flag on; "True", "1" or an empty value turns it
        // off. An unknown key matches no case and is ignored.
        bool b = value == "true";
        switch (key)
        {
            case "noUpdate": AppConfig.noUpdate = b; break;
            case "useLocalUrl": AppConfig.useLocalUrl = b; break;
            case "useOutsideResource": AppConfig.useOutsideResource = b; break;
            case "useOutsideData": AppConfig.useOutsideData = b; break;
            case "useOutsideLua": AppConfig.useOutsideLua = b; break;
            case "useOutsideUI": AppConfig.useOutsideUI = b; break;
            case "encryptPath": AppConfig.encryptPath = b; break;
            case "ShowFPS": AppConfig.ShowFPS = b; break;
            case "isDebug": AppConfig.isDebug = b; break;
            case "useSDK": AppConfig.useSDK = b; break;
            case "testApp": AppConfig.testApp = b; break;
            case "noServiceState": AppConfig.noServiceState = b; break;
            case "showLogOnUI": LoggerHelper.ShowLogLocal = b; break;
            case "debugRes": AssetLoader2.debugRes = b; break;
            // From here down, an empty value leaves the present setting alone instead of clearing
            // it.
            case "appkey": if (value.Length > 0) AppConfig.appkey = value; break;
            case "secretKey": if (value.Length > 0) AppConfig.secretKey = value; break;
            case "appid": if (value.Length > 0) AppConfig.appid = value; break;
            case "gameId": if (value.Length > 0) AppConfig.gameId = value; break;
            case "subGameId": if (value.Length > 0) AppConfig.subGameId = value; break;
            case "productId": if (value.Length > 0) AppConfig.productId = value; break;
            case "channelId": if (value.Length > 0) AppConfig.channelId = value; break;
            case "testCdn": if (value.Length > 0) AppConfig.appConfigTestCdn = value; break;
            case "testEncryptKey": if (value.Length > 0) CommonUtil.SetKey(value); break;
            case "LanguageType": if (value.Length > 0) LanguageType = ParseInt(key, value, line); break;
            case "testPTID": if (value.Length > 0) AppConfig.testPTID = ParseInt(key, value, line); break;
            case "testDownRate": if (value.Length > 0) AppConfig.testDownRate = ParseInt(key, value, line); break;
        }
    }

    private static int ParseInt(string key, string value, int line)
    {
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        throw new FormatException("AppConfig.txt line " + line + ": the value of " + key + " must be a decimal 32-bit integer, got '" + value + "'");
    }

    /// <summary>Copies the scene-set flags into the configuration instead of reading the file.</summary>
    public void ReadConfigInside()
    {
        // encryptPath, testApp and the text settings such as appid have no field on the component,
        // so they keep their present values.
        AppConfig.noUpdate = noUpdate;
        AppConfig.useLocalUrl = useLocalUrl;
        AppConfig.useInsideData = useInsideData;
        AppConfig.useOutsideResource = useOutsideResource;
        AppConfig.useOutsideData = useOutsideData;
        AppConfig.useOutsideLua = useOutsideLua;
        AppConfig.useOutsideUI = useOutsideUI;
        AppConfig.useInsideUI = useInsideUI;
        AppConfig.ShowFPS = ShowFPS;
        AppConfig.isDebug = isDebug;
        AppConfig.useSDK = useSdk;
        AppConfig.testPTID = testPtId;
        AppConfig.noServiceState = noServiceState;
        LoggerHelper.ShowLogLocal = ShowLogOnUI;
    }

    public void CheckSystemInfo() => systemMemorySize = Platform.systemMemorySize;
}
