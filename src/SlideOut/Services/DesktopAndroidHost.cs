/*
 * Answers string-named Java calls from two tables of handlers that the constructor fills, one for
 * instance methods and one for static ones. Call and CallStatic both go through Invoke, which
 * finds the handler, runs it and turns a failure into an AndroidJavaException. Handlers check
 * their arguments with NoArgs or Arg and read settings and platform values when called, so a
 * property changed later shows in the next answer. File names pass through ContentFile before
 * anything is read, and the metadata table is loaded once, then kept.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using SlideOut.Engine;

namespace SlideOut.Services;

/// <summary>
/// The Android host as the desktop build has it: the same Java method names, arguments and results, answered
/// from the packaged content folder, the app's metadata file, the host's settings and the engine's platform
/// facts. A method the desktop has no answer for fails as a missing Java method does.
/// </summary>
public sealed class DesktopAndroidHost : IAndroidHost
{
    /// <summary>The app's metadata (the manifest's meta-data on a phone): "key=value" lines in the content folder.</summary>
    public const string MetaDataFileName = "AppMetaData.txt";

    /// <summary>
    /// Names match by exact case, so "iSShowPrivacyPolicy" is found only in that spelling. A name
    /// in this table is unknown to CallStatic, and one in the static table is unknown to Call.
    /// </summary>
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?[], object?>> _staticMethods = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a metadata lookup first succeeds in loading it; after that, edits to the file go
    /// unseen by this instance.
    /// </summary>
    private Dictionary<string, string>? _metaData;
    /// <summary>
    /// Null means the engine's folder, which Root looks up at each use rather than fixing it here.
    /// </summary>
    private readonly string? _contentRoot;

    /// <summary>1 = ads run in debug-test mode.</summary>
    public int IsDebugTest { get; set; } = 1;

    /// <summary>1 = real ads are shown.</summary>
    public int IsRealAd { get; set; }

    /// <summary>
    /// Returned unchanged by "iSShowPrivacyPolicy", as an int and not a bool; 0 unless set.
    /// </summary>
    public int ShowPrivacyPolicy { get; set; }

    public int VersionCode { get; set; } = 1;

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
        // Private memory in whole megabytes, rounded down, and returned as an int: 157,286,400
        // bytes gives 150.
        _methods["GetUss"] = a => NoArgs("GetUss", a, (int)(Process.GetCurrentProcess().PrivateMemorySize64 / (1024 * 1024)));
        _methods["GetCpuInfo"] = a => NoArgs("GetCpuInfo", a, RuntimeInformation.ProcessArchitecture + " x" + Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture));
        _methods["GetIP"] = a => NoArgs("GetIP", a, LocalAddress());
        // Milliseconds since 1970 UTC as a long; the local offset of Now does not change the
        // result.
        _methods["getUnixTimeByCalendar"] = a => NoArgs("getUnixTimeByCalendar", a, DateTimeOffset.Now.ToUnixTimeMilliseconds());
        _methods["isGooglePlayServicesAvailable"] = a => NoArgs("isGooglePlayServicesAvailable", a, false);
        _methods["wifiBo"] = a => NoArgs("wifiBo", a, Platform.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork ? 1 : 0);
        // The message must be a non-null string; a wrong argument fails before anything is logged.
        _methods["ReportError"] = a =>
        {
            EngineConsole.LogError("ReportError " + Arg<string>("ReportError", a, 0, 1));
            return null;
        };
        _methods["ShowExit"] = a =>
        {
            // Called only for its argument check, which must come before Quit so that a malformed
            // call fails without ending the app.
            NoArgs("ShowExit", a, 0);
            Platform.Quit();
            return null;
        };
        // The desktop shows no splash screen, so there is nothing to hide.
        _methods["hideSplash"] = a => NoArgs<object?>("hideSplash", a, null);
        // Invoke rethrows this exception as it is, so the caller receives this exact message.
        _methods["TestCrash"] = a => throw new AndroidJavaException("TestCrash", "TestCrash: crash requested by the game");
    }

    public object Activity => this;

    public object? Call(string methodName, object?[] args) => Invoke(_methods, methodName, args, "the host activity");

    public object? CallStatic(string methodName, object?[] args) => Invoke(_staticMethods, methodName, args, "the host activity's class");

    /// <summary>
    /// Throws whatever the class, in line with FindClass returning null for every name; the
    /// arguments are ignored.
    /// </summary>
    public object? CallClassStatic(string className, string methodName, object?[] args) =>
        throw new AndroidJavaException(methodName, "java.lang.ClassNotFoundException: " + className + " (no such class on the desktop host, method " + methodName + ")");

    public object? FindClass(string className) => null;

    private static object? Invoke(Dictionary<string, Func<object?[], object?>> table, string methodName, object?[] args, string owner)
    {
        if (!table.TryGetValue(methodName, out var method))
            throw new AndroidJavaException(methodName, "java.lang.NoSuchMethodError: no method '" + methodName + "' on " + owner);
        try
        {
            // Null arguments count as an empty array, so a handler that needs one reports "got 0"
            // instead of hitting a null reference.
            return method(args ?? Array.Empty<object?>());
        }
        catch (AndroidJavaException)
        {
            // Already carries the method name and a full message; letting it reach the general
            // catch would wrap it a second time.
            throw;
        }
        catch (Exception e)
        {
            // Other failures, such as an I/O error while reading a content file, reach callers as
            // the same exception type, with the cause kept as the inner exception.
            throw new AndroidJavaException(methodName, methodName + ": " + e.Message, e);
        }
    }

    /// <summary>
    /// The result is computed before this method runs, so a wrong argument count rejects the call
    /// but does not spare the work of getting the value.
    /// </summary>
    private static T NoArgs<T>(string method, object?[] args, T result)
    {
        if (args.Length != 0) throw new AndroidJavaException(method, method + " takes no arguments, got " + args.Length);
        return result;
    }

    private static T Arg<T>(string method, object?[] args, int i, int count)
    {
        // The count is checked first, which keeps args[i] in range as long as i is below count.
        if (args.Length != count) throw new AndroidJavaException(method, method + " takes " + count + " argument(s), got " + args.Length);
        // A null element never matches the pattern, so it falls through to the error, which names
        // it "null".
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

    /// <summary>
    /// Resolves a relative name to a full path under root, or throws; it does not check that the
    /// file exists.
    /// </summary>
    internal static string ContentFile(string method, string root, string name)
    {
        if (string.IsNullOrEmpty(root)) throw new AndroidJavaException(method, method + ": the content folder is not set");
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Contains('\0'))
            throw new AndroidJavaException(method, method + ": '" + name + "' is not a name inside the content folder");
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.GetFullPath(Path.Combine(fullRoot, name));
        // The added separator keeps out sibling folders: with root /app/content,
        // "../content2/a.txt" resolves to /app/content2/a.txt, which begins with the root's text
        // but not with "/app/content/". A name such as "." that resolves to the root itself is
        // refused too.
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
                    // Skips lines with no "=" and lines with nothing before it.
                    if (eq <= 0) continue;
                    // Only the first "=" splits, so "url = a=b" stores "a=b" under "url". A
                    // repeated key takes the last value.
                    table[line[..eq].Trim()] = line[(eq + 1)..].Trim();
                }
            }
            // Assigned only after the whole file is read, so a failed read leaves the field null
            // and the next call tries again. A missing file stores an empty table and is not
            // looked for again.
            _metaData = table;
        }
        return _metaData.TryGetValue(key, out var v) ? v : "";
    }

    /// <summary>
    /// Builds text such as "total:16384MB,used:210MB", where used is this process's working set in
    /// whole megabytes.
    /// </summary>
    private static string MemInfo()
    {
        long used = Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024);
        return "total:" + Platform.systemMemorySize.ToString(CultureInfo.InvariantCulture) + "MB,used:" + used.ToString(CultureInfo.InvariantCulture) + "MB";
    }

    /// <summary>
    /// Takes the first IPv4 address of an interface that is up and not loopback, in the order the
    /// system lists them; "" when there is none or the query fails.
    /// </summary>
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
