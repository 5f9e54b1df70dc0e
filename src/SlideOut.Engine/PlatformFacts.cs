using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using SlideOut.Engine.Localization;

namespace SlideOut.Engine;

/// <summary>
/// Fills <see cref="Platform"/> from the machine for the desktop: folders under a data root, operating
/// system, memory, language, network reachability and device model.
/// </summary>
public static class PlatformFacts
{
    public const string DataFolderName = "SlideOut_Data";
    public const string PersistentFolderName = "LocalFile";

    /// <summary>
    /// The user's data folder for the game: %APPDATA%\SlideOut on Windows, else $XDG_DATA_HOME/slideout or
    /// ~/.local/share/slideout.
    /// </summary>
    public static string DefaultDataRoot()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "SlideOut");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules ignore relative values.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "slideout");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (string.IsNullOrEmpty(home)) throw new InvalidOperationException("Cannot find the home folder for the default data folder: set HOME or XDG_DATA_HOME, or pass a data folder.");
        return Path.Combine(home, ".local", "share", "slideout");
    }

    /// <summary>
    /// Sets every platform fact. Folders: <see cref="Platform.dataPath"/> = root/SlideOut_Data and
    /// <see cref="Platform.persistentDataPath"/> = root/LocalFile (both created; forward slashes, so the
    /// persistent folder is also "data path up to its last '/'" + "LocalFile"). A <paramref name="languageOverride"/>
    /// (a code of the tables: "en", "zh", "es", …) replaces the machine's language for the platform and the localization tables.
    /// </summary>
    public static void FillFromMachine(string dataRoot, string contentFolder, string? languageOverride = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataRoot);
        ArgumentException.ThrowIfNullOrEmpty(contentFolder);
        if (languageOverride != null && !LocalizationTables.SupportedLanguages.Contains(languageOverride))
            throw new ArgumentException($"Unknown language '{languageOverride}'; supported: {string.Join(", ", LocalizationTables.SupportedLanguages)}.", nameof(languageOverride));

        var root = Path.GetFullPath(dataRoot).Replace('\\', '/').TrimEnd('/');
        var dataPath = root + "/" + DataFolderName;
        var persistent = dataPath[..dataPath.LastIndexOf('/')] + "/" + PersistentFolderName;
        Directory.CreateDirectory(dataPath);
        Directory.CreateDirectory(persistent);
        Platform.dataPath = dataPath;
        Platform.persistentDataPath = persistent;
        Platform.contentPath = Path.GetFullPath(contentFolder);

        Platform.platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
        Platform.operatingSystem = RuntimeInformation.OSDescription;
        Platform.deviceName = Environment.MachineName;
        Platform.deviceModel = DeviceModel();
        var identifier = Platform.identifier;
        EngineScope.Current.Platform.deviceUniqueIdentifierSource = () => DeviceIdentifier(identifier);
        Platform.systemMemorySize = MemoryMegabytes();
        Platform.internetReachability = Reachability();
        Platform.systemLanguage = languageOverride != null ? LocalizationTables.ToSystem(languageOverride) : MachineLanguage();
        LocalizationTables.LanguageOverride = languageOverride;
        LocalizationTables.Refresh();
    }

    /// <summary>The user's language from LC_ALL / LC_MESSAGES / LANG (POSIX), else the UI culture.</summary>
    public static SystemLanguage MachineLanguage()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(v)) continue;
            return ParseLocale(v);
        }
        return ParseLocale(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>Maps a locale name ("zh_CN.UTF-8", "zh-Hant", "en-US", "C") to a language.</summary>
    public static SystemLanguage ParseLocale(string locale)
    {
        var l = locale.Split('.', '@')[0].Replace('_', '-').ToLowerInvariant();
        if (l.Length == 0 || l == "c" || l == "posix") return SystemLanguage.English;
        var lang = l.Split('-')[0];
        if (lang == "zh")
            return l.Contains("hant") || l.EndsWith("-tw") || l.EndsWith("-hk") || l.EndsWith("-mo")
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        return lang switch
        {
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "es" => SystemLanguage.Spanish,
            "ru" => SystemLanguage.Russian,
            "pt" => SystemLanguage.Portuguese,
            "vi" => SystemLanguage.Vietnamese,
            "it" => SystemLanguage.Italian,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>A stable id of this machine for this app: a hash of the machine id (never the raw id) and the app identifier.</summary>
    private static string DeviceIdentifier(string appIdentifier)
    {
        string machine = Environment.MachineName;
        try
        {
            if (File.Exists("/etc/machine-id")) machine = File.ReadAllText("/etc/machine-id").Trim();
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(machine + ":" + appIdentifier));
        return Convert.ToHexStringLower(hash, 0, 16);
    }

    private static string DeviceModel()
    {
        try
        {
            const string dmi = "/sys/devices/virtual/dmi/id/product_name";
            if (OperatingSystem.IsLinux() && File.Exists(dmi))
            {
                var model = File.ReadAllText(dmi).Trim();
                if (model.Length > 0) return model;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return RuntimeInformation.OSArchitecture + " desktop";
    }

    /// <summary>Physical memory in MB: /proc/meminfo on Linux, else what the runtime reports.</summary>
    private static int MemoryMegabytes()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                        return (int)Math.Min(int.MaxValue, kb / 1024);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    /// <summary>Reachable over the local network when any non-loopback interface is up; mobile broadband counts as carrier data.</summary>
    public static NetworkReachability Reachability()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            bool carrier = false;
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2) carrier = true;
                else return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
