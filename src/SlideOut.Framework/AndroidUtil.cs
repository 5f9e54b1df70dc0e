/*
 * Forwards game requests by method name to the installed Android host and turns its loosely typed
 * answers into C# values. A typical member checks InEditor first, then goes through Call or
 * CallVoid to Host; Call passes the raw answer to Result, which casts it, converts it or throws
 * AndroidJavaException. The host, its object handles and a few values read from it are kept in the
 * ScopedState of the current engine scope. Install the host and set helperClassName before first
 * use, because a lookup that is already cached is not repeated. Assigning Host drops the handles,
 * while ForgetCachedValues also drops the values.
 */
using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;

namespace SlideOut.Framework;

/// <summary>
/// Reaches the Android side of the application: the host activity and its Java methods, called by name.
/// In the Windows editor most operations answer a neutral value without calling the host.
/// </summary>
public static class AndroidUtil
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public IAndroidHost? _host;
        public string helperClassName = "com.slideout.host.AndroidHelper";
        public object? obj_Activity;
        /// <summary>
        /// Empty doubles as "not read yet", so an empty answer from the host is not kept and
        /// getFileDir asks again.
        /// </summary>
        public string _fileDir = "";
        public IAndroidHost? jc;
        public object? jo;
        /// <summary>
        /// Any negative number counts as "not read yet" in GetChannelID; -1 is merely the starting
        /// one.
        /// </summary>
        public int _channelId = -1;
        public string _qqAid = "";
        public object? _helper;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    private static IAndroidHost? _host
    {
        get => Scoped.Value._host;
        set => Scoped.Value._host = value;
    }

    /// <summary>The Android host; the desktop stand-in unless a host installs its own.</summary>
    public static IAndroidHost Host
    {
        // The desktop host is created on the first read and then kept, so later reads in the same
        // scope get the same object.
        get => _host ??= new DesktopAndroidHost();
        set
        {
            // The null check throws before anything is stored, so a refused assignment leaves the
            // old host and its handles in place. On success the handles below are cleared because
            // they came from the previous host; the file folder, channel id and aid stay cached
            // until ForgetCachedValues.
            _host = value ?? throw new ArgumentNullException(nameof(value));
            obj_Activity = null;
            jc = null;
            jo = null;
            _helper = null;
        }
    }

    /// <summary>Fully qualified Java class of the Android support library (host configuration).</summary>
    public static string helperClassName
    {
        get => Scoped.Value.helperClassName;
        // Takes effect at the next class lookup. Once AndroidHelper has cached a class, a new name
        // changes nothing until Host is assigned or ForgetCachedValues runs.
        set => Scoped.Value.helperClassName = value;
    }

    private static object? obj_Activity
    {
        get => Scoped.Value.obj_Activity;
        set => Scoped.Value.obj_Activity = value;
    }
    private static string _fileDir
    {
        get => Scoped.Value._fileDir;
        set => Scoped.Value._fileDir = value;
    }
    private static IAndroidHost? jc
    {
        get => Scoped.Value.jc;
        set => Scoped.Value.jc = value;
    }
    private static object? jo
    {
        get => Scoped.Value.jo;
        set => Scoped.Value.jo = value;
    }
    private static int _channelId
    {
        get => Scoped.Value._channelId;
        set => Scoped.Value._channelId = value;
    }
    private static string _qqAid
    {
        get => Scoped.Value._qqAid;
        set => Scoped.Value._qqAid = value;
    }
    private static object? _helper
    {
        get => Scoped.Value._helper;
        set => Scoped.Value._helper = value;
    }

    /// <summary>
    /// Read from the platform on every call rather than cached, so a change of platform is seen at
    /// once.
    /// </summary>
    private static bool InEditor => Platform.platform == RuntimePlatform.WindowsEditor;

    /// <summary>
    /// T decides how a missing answer is treated: callers ask for string? or byte[]? where null is
    /// acceptable, and for int, float, long or bool where null must raise an exception.
    /// </summary>
    private static T Call<T>(string method, params object?[] args) => Result<T>(method, Host.Call(method, args));

    /// <summary>
    /// Drops whatever the host returns; an exception from the host reaches the caller.
    /// </summary>
    private static void CallVoid(string method, params object?[] args) => Host.Call(method, args);

    /// <summary>
    /// Brings a raw host answer to type T in three steps: an exact type match is returned as is,
    /// null is judged by whether T can hold it, and the rest is converted. The method name is used
    /// just for the exception text.
    /// </summary>
    private static T Result<T>(string method, object? r)
    {
        if (r is T t) return t;
        if (r == null)
        {
            // default(T) is null for reference and nullable types, so Call<string?> yields null
            // here, while Call<int> falls through to the throw instead of passing off a missing
            // answer as 0.
            if (default(T) == null) return default!;
            throw new AndroidJavaException(method, method + " returned null where a " + typeof(T).Name + " was expected");
        }
        try
        {
            // Covers hosts that answer with a neighbouring type: an int 5 asked for as long
            // becomes 5L, and the text "0.5" asked for as float becomes 0.5 whatever the device's
            // language, thanks to the invariant culture.
            return (T)Convert.ChangeType(r, typeof(T), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            // Gives callers one exception type for an unusable answer; the conversion error stays
            // attached as the inner exception. For example, "abc" asked for as int ends here
            // through FormatException.
            throw new AndroidJavaException(method, method + " returned a " + r.GetType().Name + " where a " + typeof(T).Name + " was expected", e);
        }
    }

    /// <summary>
    /// The first activity obtained is reused until Host is assigned or ForgetCachedValues runs.
    /// </summary>
    public static object getActivity() => obj_Activity ??= Host.Activity;

    public static void ReportMsg(string msg)
    {
        if (InEditor) return;
        CallVoid("ReportError", msg);
    }

    /// <summary>
    /// Differs from GetScreenBrightness further down by more than the capital letter: this one is a
    /// float and gives 0 in the editor, the other is an int and gives 1. The Java names differ by
    /// case as well, so keep the spelling exact.
    /// </summary>
    public static float getScreenBrightness() => InEditor ? 0 : Call<float>("getScreenBrightness");

    public static void setScreenBrightness(float val)
    {
        if (InEditor) return;
        CallVoid("PSMScreenBrightness", val);
    }

    public static void PSMDelayTime(float tm)
    {
        if (InEditor) return;
        CallVoid("PSMDelayTime", tm);
    }

    public static float PSMGetDelayTime() => InEditor ? 0 : Call<float>("PSWGetDelayTime");

    public static void PSMStart()
    {
        if (InEditor) return;
        CallVoid("PSMStart");
    }

    public static void PSMEnd()
    {
        if (InEditor) return;
        CallVoid("PSMEnd");
    }

    public static long getUnixTimeByCalendar() => InEditor ? 0 : Call<long>("getUnixTimeByCalendar");

    public static float getElectricValue() => InEditor ? 0 : Call<float>("getElectricValue");

    public static string getPackageName()
    {
        if (InEditor) return "";
        LoggerHelper.Debug("AndroidUtil getPackageName");
        // A null from the host becomes "", so callers need no null check; the other text getters
        // here do the same.
        return Call<string?>("getPackageName") ?? "";
    }

    public static string GetDownLoadPath() => InEditor ? "" : Call<string?>("GetDownloadPath") ?? "";

    public static void CopyLabelText(string msg)
    {
        if (InEditor) return;
        // The activity goes along as a second argument. It is fetched after the editor check, so
        // the editor never touches Host for it.
        CallVoid("CopyLabelText", msg, getActivity());
    }

    public static void ShowExit()
    {
        if (InEditor) return;
        CallVoid("ShowExit");
    }

    public static string GetMemInfo() => InEditor ? "" : Call<string?>("GetMemInfo") ?? "";

    public static int GetUSS() => InEditor ? 0 : Call<int>("GetUss");

    public static void TestCrash()
    {
        if (InEditor) return;
        CallVoid("TestCrash");
    }

    public static string GetVersionName() => InEditor ? "" : Call<string?>("GetVersionName") ?? "";

    /// <summary>
    /// Has no editor branch, so the installed host is asked there too and must answer with
    /// something convertible to int.
    /// </summary>
    public static int GetVersionCode() => Call<int>("GetVersionCode");

    public static void Restart() => CallVoid("Restart");

    public static string getFileDir()
    {
        // Asks the host until it gives a non-empty folder, then serves the cached one. There is no
        // editor branch here.
        if (string.IsNullOrEmpty(_fileDir)) _fileDir = Call<string?>("getFileDir") ?? "";
        return _fileDir;
    }

    /// <summary>
    /// In the editor this is the four-letter text "null", not a null reference, so a null or empty
    /// check does not catch it.
    /// </summary>
    public static string GetDCIMPath() => InEditor ? "null" : Call<string?>("GetDCIMPath") ?? "";

    public static void RefreshFile(string filename)
    {
        if (InEditor) return;
        CallVoid("RefreshFile", filename);
    }

    public static int batteryLevel => InEditor ? 0 : Call<int>("batterylevel");

    public static int isbatteryCharge => InEditor ? 0 : Call<int>("batteryChargeing");

    /// <summary>
    /// The editor answers 1 here and for wifiLevel, and 2 for netWorkType, unlike the zeros of the
    /// battery members above.
    /// </summary>
    public static int isWifiNet => InEditor ? 1 : Call<int>("wifiBo");

    public static int wifiLevel => InEditor ? 1 : Call<int>("wifiRssi");

    public static int netWorkType => InEditor ? 2 : Call<int>("getNetworkClass");

    /// <summary>
    /// Comes from the engine's platform layer, not from a Java method, so replacing Host does not
    /// change it.
    /// </summary>
    public static string imeiStr => InEditor ? "" : Platform.deviceUniqueIdentifier;

    /// <summary>A packaged file's bytes (the Android host reads its assets; elsewhere the content folder), or null.</summary>
    public static byte[]? GetStreamAssetByte(string path)
    {
        if (Platform.platform == RuntimePlatform.Android)
        {
            try
            {
                // A failed read is logged and reported as null, which callers cannot tell from a
                // null answer of the host.
                return Call<byte[]?>("getFromAssetss", path);
            }
            catch (Exception e)
            {
                LoggerHelper.Error(e.Message);
                return null;
            }
        }
        // Off Android the name is checked first, and a name outside the folder throws
        // ArgumentException rather than giving null. Null is kept for a file that does not exist;
        // read errors reach the caller.
        string file = InsideFolder(FileUtilNew.GetStreamingPath(), path);
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    }

    /// <summary>
    /// Hands the path on unchanged, without the InsideFolder check that GetStreamAssetByte applies.
    /// </summary>
    public static byte[]? LoadByteByFile(string path) => FileManager.ReadFileBytes(path);

    /// <summary>The app's channel id from its metadata, read until a value is cached.</summary>
    public static int GetChannelID()
    {
        // Asked once per call while unknown: a negative metadata value must not loop forever.
        if (_channelId < 0)
        {
            jc = Host;
            jo = getActivity();
            string text = Call<string?>("GetMetaDataValue", "game_php_channel_id") ?? "";
            // A missing value has become "" by now and fails the parse like any other non-number,
            // so the caller gets FormatException and nothing is cached. The style permits a
            // leading sign but no spaces or separators: "-5" parses, " 5" does not.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
                throw new FormatException("metadata game_php_channel_id '" + text + "' is not a decimal integer");
            // A negative id is stored and returned, but the test above still sees it as unknown,
            // so the next call asks the host again.
            _channelId = id;
        }
        return _channelId;
    }

    public static string GetCpuInfo() => Call<string?>("GetCpuInfo") ?? "";

    public static string GetQQAid()
    {
        if (_qqAid.Length == 0)
        {
            jc = Host;
            jo = getActivity();
            string text = Call<string?>("GetMetaDataValue", "game_qq_aid") ?? "";
            // Keeps a non-empty answer for later calls; an empty one is returned as it is and
            // asked for again next time.
            if (text.Length > 0) _qqAid = text;
            return text;
        }
        return _qqAid;
    }

    /// <summary>The Java class of the Android support library, looked up once.</summary>
    public static object AndroidHelper =>
        _helper ??= Host.FindClass(helperClassName) ?? throw new InvalidOperationException(
            "The Android plug-in library (" + helperClassName + ") is missing from the project's Android plug-in folder; the framework's library mode does not support it.");

    /// <summary>A packaged file's bytes through the host's static "getAssetBytes"; null (and an error line) when the call fails.</summary>
    public static byte[]? ReadAssetFile(string filename)
    {
        try
        {
            // Uses a static Java call, so no activity is involved, and runs the answer through
            // Result: a null answer passes as null without an error line, a wrong type is logged
            // below.
            return Result<byte[]?>("getAssetBytes", Host.CallStatic("getAssetBytes", new object?[] { filename }));
        }
        catch (Exception e)
        {
            LoggerHelper.Error("ReadAssetFile " + filename + ",error:" + e);
            return null;
        }
    }

    public static string getSpecicalDeviceUUID => Call<string?>("GetSpecicalDeviceUUID") ?? "";

    public static int isRealAd => Call<int>("IsRealAd");

    public static int IsDebugTest => Call<int>("IsDebugTest");

    public static int iSShowPrivacyPolicy => Call<int>("iSShowPrivacyPolicy");

    public static void socialSharing(string body, string url, string imageDataString, string subject) =>
        CallVoid("SocialSharing", body, url, imageDataString, subject);

    public static int copyTextToClipboard(string str2paste) => Call<int>("copyTextToClipboard", str2paste);

    public static void createAndLoadTCRewardVideoAd() => CallVoid("createAndLoadTCRewardVideoAd");

    /// <summary>
    /// Goes through Result, so a host answering with the number 1 or 0 instead of a boolean gives
    /// true or false.
    /// </summary>
    public static bool isTCRewardAdReady() => Call<bool>("isTCRewardAdReady");

    public static void showTCRewardVideoAd() => CallVoid("showTCRewardVideoAd");

    public static bool isGooglePlayServicesAvailable() => Call<bool>("isGooglePlayServicesAvailable");

    public static void HideSplashScreen() => CallVoid("hideSplash");

    public static string getIP => InEditor ? "" : Call<string?>("GetIP") ?? "";

    public static int GetScreenBrightness() => InEditor ? 1 : Call<int>("GetScreenBrightness");

    public static void SetScreenBrightness(int val)
    {
        if (InEditor) return;
        LoggerHelper.Debug("idletest " + val);
        CallVoid("SetScreenBrightness", val);
    }

    /// <summary>Joins a relative name under a folder; a name that would leave the folder is refused.</summary>
    internal static string InsideFolder(string root, string name)
    {
        // An empty root must stop here, as a relative name would otherwise be resolved without a
        // content folder.
        if (string.IsNullOrEmpty(root)) throw new InvalidOperationException("the content folder is not set");
        // A rooted name has to be refused before joining, because Path.Combine drops the first
        // part when the second is rooted.
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Contains('\0'))
            throw new ArgumentException("'" + name + "' is not a name inside the content folder", nameof(name));
        // The root is made absolute and loses its trailing separator, so that exactly one can be
        // added in the comparison below.
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.GetFullPath(Path.Combine(fullRoot, name));
        // The separator belongs to the comparison. With root /data/content, the name
        // "../content2/a" resolves to /data/content2/a, which starts with the root's text but not
        // with "/data/content/", and is refused. "a/../b" resolves to /data/content/b and is
        // accepted; "." resolves to the root itself and is refused.
        if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException("'" + name + "' leads out of the content folder", nameof(name));
        return full;
    }

    /// <summary>Forgets the values read from the host, so the next calls ask it again.</summary>
    internal static void ForgetCachedValues()
    {
        // Resets the cached fields to their starting values but leaves the host and
        // helperClassName alone, since those are settings rather than answers. A new cached field
        // has to be added here too.
        obj_Activity = null;
        _fileDir = "";
        jc = null;
        jo = null;
        _channelId = -1;
        _qqAid = "";
        _helper = null;
    }
}
