using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using SlideOut.Engine;

namespace SlideOut.Engine.PlatformServices;

/// <summary>
/// The Android host as the desktop build has it: every Java method of the host activity by the same name, with
/// the same arguments and results. Where a desktop has the fact it answers from the machine (the battery of the
/// power-supply class, the network kind and Wi-Fi from the network interfaces, the window's clipboard), the
/// packaged content folder, the app's metadata file and the app's settings; where it has none (screen
/// brightness, power saving, the media scanner, the share sheet, the host's own video ads) it answers the
/// neutral values the phone build gives in the editor and does nothing.
/// </summary>
public sealed class DesktopAndroidHost : IAndroidHost
{
    /// <summary>The app's metadata (the manifest's meta-data on a phone): "key=value" lines in the content folder.</summary>
    public const string MetaDataFileName = "AppMetaData.txt";

    /// <summary>Answers of "getNetworkClass": how the machine is connected.</summary>
    public const int NetworkNone = 0, NetworkWifi = 1, NetworkWired = 2;

    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?[], object?>> _staticMethods = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _metaData;
    private readonly string? _contentRoot;

    /// <summary>1 = ads run in debug-test mode.</summary>
    public int IsDebugTest { get; set; } = 1;

    /// <summary>1 = real ads are shown.</summary>
    public int IsRealAd { get; set; }

    public int ShowPrivacyPolicy { get; set; }

    public int VersionCode { get; set; } = 1;

    /// <summary>The kernel's power-supply class, where the battery is read.</summary>
    public string PowerSupplyFolder { get; set; } = "/sys/class/power_supply";

    /// <summary>The kernel's network class, where the interfaces are read.</summary>
    public string NetworkFolder { get; set; } = "/sys/class/net";

    /// <summary>The kernel's table of Wi-Fi signal levels.</summary>
    public string WirelessFile { get; set; } = "/proc/net/wireless";

    /// <param name="contentRoot">The packaged content folder; the engine's content folder when null.</param>
    public DesktopAndroidHost(string? contentRoot = null)
    {
        _contentRoot = contentRoot;
        _staticMethods["getAssetBytes"] = a => ReadContent("getAssetBytes", Arg<string>("getAssetBytes", a, 0, 1));
        _methods["getFromAssetss"] = a => ReadContent("getFromAssetss", Arg<string>("getFromAssetss", a, 0, 1));
        _methods["GetMetaDataValue"] = a => GetMetaData(Arg<string>("GetMetaDataValue", a, 0, 1));
        _methods["IsDebugTest"] = a => NoArgs("IsDebugTest", a, IsDebugTest);
        _methods["IsRealAd"] = a => NoArgs("IsRealAd", a, IsRealAd);
        _methods["iSShowPrivacyPolicy"] = a => NoArgs("iSShowPrivacyPolicy", a, ShowPrivacyPolicy);
        _methods["getPackageName"] = a => NoArgs("getPackageName", a, Platform.identifier);
        _methods["GetVersionName"] = a => NoArgs("GetVersionName", a, Platform.version);
        _methods["GetVersionCode"] = a => NoArgs("GetVersionCode", a, VersionCode);
        _methods["GetSpecicalDeviceUUID"] = a => NoArgs("GetSpecicalDeviceUUID", a, Platform.deviceUniqueIdentifier);
        _methods["getFileDir"] = a => NoArgs("getFileDir", a, Platform.persistentDataPath);
        _methods["GetDownloadPath"] = a => NoArgs("GetDownloadPath", a, Platform.persistentDataPath + "/Download");
        _methods["GetDCIMPath"] = a => NoArgs("GetDCIMPath", a, Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));
        _methods["GetMemInfo"] = a => NoArgs("GetMemInfo", a, MemInfo());
        _methods["GetUss"] = a => NoArgs("GetUss", a, (int)(Process.GetCurrentProcess().PrivateMemorySize64 / (1024 * 1024)));
        _methods["GetCpuInfo"] = a => NoArgs("GetCpuInfo", a, RuntimeInformation.ProcessArchitecture + " x" + Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture));
        _methods["GetIP"] = a => NoArgs("GetIP", a, LocalAddress());
        _methods["getUnixTimeByCalendar"] = a => NoArgs("getUnixTimeByCalendar", a, DateTimeOffset.Now.ToUnixTimeMilliseconds());
        _methods["isGooglePlayServicesAvailable"] = a => NoArgs("isGooglePlayServicesAvailable", a, false);

        // The machine's battery: percent, charging, and the charge as a fraction; 0 without a battery.
        _methods["batterylevel"] = a => NoArgs("batterylevel", a, Power.BatteryPercent() ?? 0);
        _methods["batteryChargeing"] = a => NoArgs("batteryChargeing", a, Power.Charging() ? 1 : 0);
        _methods["getElectricValue"] = a => NoArgs("getElectricValue", a, (Power.BatteryPercent() ?? 0) / 100f);

        // The network: Wi-Fi or wired from the interfaces that are up, and the Wi-Fi signal as a level of 0-4.
        _methods["wifiBo"] = a => NoArgs("wifiBo", a, Network.Connections().wifi ? 1 : 0);
        _methods["wifiRssi"] = a => NoArgs("wifiRssi", a, WifiLevel());
        _methods["getNetworkClass"] = a => NoArgs("getNetworkClass", a, NetworkKind());

        // The clipboard of the window.
        _methods["copyTextToClipboard"] = a =>
        {
            Clipboard.Text = Arg<string>("copyTextToClipboard", a, 0, 1);
            return 1;
        };
        _methods["CopyLabelText"] = a =>
        {
            Clipboard.Text = Arg<string>("CopyLabelText", a, 0, 2);
            return null;
        };

        // A desktop screen's brightness belongs to the machine, not to a game: the neutral values, nothing set.
        _methods["getScreenBrightness"] = a => NoArgs("getScreenBrightness", a, 0f);
        _methods["GetScreenBrightness"] = a => NoArgs("GetScreenBrightness", a, 1);
        _methods["PSMScreenBrightness"] = a => Nothing(Arg<float>("PSMScreenBrightness", a, 0, 1));
        _methods["SetScreenBrightness"] = a => Nothing(Arg<int>("SetScreenBrightness", a, 0, 1));

        // Power saving of the phone's screen has no desktop counterpart.
        _methods["PSMDelayTime"] = a => Nothing(Arg<float>("PSMDelayTime", a, 0, 1));
        _methods["PSWGetDelayTime"] = a => NoArgs("PSWGetDelayTime", a, 0f);
        _methods["PSMStart"] = a => NoArgs<object?>("PSMStart", a, null);
        _methods["PSMEnd"] = a => NoArgs<object?>("PSMEnd", a, null);

        // The media scanner, the share sheet and the host's own video ads are phone services.
        _methods["RefreshFile"] = a => Nothing(Arg<string>("RefreshFile", a, 0, 1));
        _methods["SocialSharing"] = a =>
        {
            for (int i = 0; i < 4; i++) Arg<string>("SocialSharing", a, i, 4);
            return null;
        };
        _methods["createAndLoadTCRewardVideoAd"] = a => NoArgs<object?>("createAndLoadTCRewardVideoAd", a, null);
        _methods["isTCRewardAdReady"] = a => NoArgs("isTCRewardAdReady", a, false);
        _methods["showTCRewardVideoAd"] = a => NoArgs<object?>("showTCRewardVideoAd", a, null);

        _methods["ReportError"] = a =>
        {
            EngineConsole.LogError("ReportError " + Arg<string>("ReportError", a, 0, 1));
            return null;
        };
        _methods["ShowExit"] = a =>
        {
            NoArgs("ShowExit", a, 0);
            Platform.Quit();
            return null;
        };
        // Starting a second copy of the game while this one still holds its data folder would fail, so a
        // restart is only reported.
        _methods["Restart"] = a =>
        {
            NoArgs("Restart", a, 0);
            EngineConsole.LogWarning("Restart: the desktop game does not restart itself; start it again to restart");
            return null;
        };
        // The desktop shows no splash screen, so there is nothing to hide.
        _methods["hideSplash"] = a => NoArgs<object?>("hideSplash", a, null);
        _methods["TestCrash"] = a => throw new AndroidJavaException("TestCrash", "TestCrash: crash requested by the game");
    }

    /// <summary>The names of the host activity's Java methods this host answers.</summary>
    public IReadOnlyCollection<string> MethodNames => _methods.Keys;

    /// <summary>The names of the static Java methods of the activity's class this host answers.</summary>
    public IReadOnlyCollection<string> StaticMethodNames => _staticMethods.Keys;

    private PowerSupplyFacts Power => new(PowerSupplyFolder);

    private NetworkFacts Network => new(NetworkFolder, WirelessFile);

    private int NetworkKind()
    {
        var (wifi, wired) = Network.Connections();
        return wifi ? NetworkWifi : wired ? NetworkWired : NetworkNone;
    }

    // Signal levels as a phone counts its bars: at or below -100 dBm none, at or above -55 dBm full (4).
    private int WifiLevel()
    {
        if (!Network.Connections().wifi) return 1;
        int? dbm = Network.WifiSignalDbm();
        if (dbm == null) return 1;
        if (dbm <= -100) return 0;
        if (dbm >= -55) return 4;
        return (dbm.Value + 100) * 4 / 45;
    }

    private static object? Nothing<T>(T _) => null;

    public object Activity => this;

    public object? Call(string methodName, object?[] args) => Invoke(_methods, methodName, args, "the host activity");

    public object? CallStatic(string methodName, object?[] args) => Invoke(_staticMethods, methodName, args, "the host activity's class");

    public object? CallClassStatic(string className, string methodName, object?[] args) =>
        throw new AndroidJavaException(methodName, "java.lang.ClassNotFoundException: " + className + " (no such class on the desktop host, method " + methodName + ")");

    public object? FindClass(string className) => null;

    private static object? Invoke(Dictionary<string, Func<object?[], object?>> table, string methodName, object?[] args, string owner)
    {
        if (!table.TryGetValue(methodName, out var method))
            throw new AndroidJavaException(methodName, "java.lang.NoSuchMethodError: no method '" + methodName + "' on " + owner);
        try
        {
            return method(args ?? Array.Empty<object?>());
        }
        catch (AndroidJavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new AndroidJavaException(methodName, methodName + ": " + e.Message, e);
        }
    }

    private static T NoArgs<T>(string method, object?[] args, T result)
    {
        if (args.Length != 0) throw new AndroidJavaException(method, method + " takes no arguments, got " + args.Length);
        return result;
    }

    private static T Arg<T>(string method, object?[] args, int i, int count)
    {
        if (args.Length != count) throw new AndroidJavaException(method, method + " takes " + count + " argument(s), got " + args.Length);
        if (args[i] is T v) return v;
        throw new AndroidJavaException(method, method + ": argument " + i + " must be a " + typeof(T).Name + ", got " + (args[i]?.GetType().Name ?? "null"));
    }

    private string Root => _contentRoot ?? Platform.contentPath;

    /// <summary>A packaged file's bytes, or null when there is none. A name leading out of the content folder is refused.</summary>
    private byte[]? ReadContent(string method, string name)
    {
        string path = ContentFile(method, Root, name);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    internal static string ContentFile(string method, string root, string name)
    {
        if (string.IsNullOrEmpty(root)) throw new AndroidJavaException(method, method + ": the content folder is not set");
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Contains('\0'))
            throw new AndroidJavaException(method, method + ": '" + name + "' is not a name inside the content folder");
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.GetFullPath(Path.Combine(fullRoot, name));
        if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new AndroidJavaException(method, method + ": '" + name + "' leads out of the content folder");
        return full;
    }

    private string GetMetaData(string key)
    {
        if (_metaData == null)
        {
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            string path = ContentFile("GetMetaDataValue", Root, MetaDataFileName);
            if (File.Exists(path))
            {
                foreach (var raw in File.ReadAllLines(path))
                {
                    string line = raw.Trim();
                    if (line.Length == 0 || line[0] == '#') continue;
                    int eq = line.IndexOf('=');
                    if (eq <= 0) continue;
                    table[line[..eq].Trim()] = line[(eq + 1)..].Trim();
                }
            }
            _metaData = table;
        }
        return _metaData.TryGetValue(key, out var v) ? v : "";
    }

    private static string MemInfo()
    {
        long used = Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024);
        return "total:" + Platform.systemMemorySize.ToString(CultureInfo.InvariantCulture) + "MB,used:" + used.ToString(CultureInfo.InvariantCulture) + "MB";
    }

    private static string LocalAddress()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                {
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork) return a.Address.ToString();
                }
            }
        }
        catch (NetworkInformationException)
        {
        }
        return "";
    }
}
