using System.Globalization;
using System.Net.NetworkInformation;

namespace SlideOut.Engine.PlatformServices;

/// <summary>
/// How the machine is connected, from its network interfaces: on Linux the kernel's network class (one folder
/// per interface with "operstate", "type" and, for Wi-Fi, a "wireless" folder) and the Wi-Fi signal of
/// /proc/net/wireless; elsewhere the runtime's list of interfaces.
/// </summary>
internal sealed class NetworkFacts
{
    // ARPHRD_ETHER: wired and Wi-Fi interfaces both carry it; loopback, tunnels and the like do not.
    private const string EtherType = "1";

    private readonly string _classRoot;
    private readonly string _wirelessFile;

    public NetworkFacts(string classRoot, string wirelessFile)
    {
        _classRoot = classRoot;
        _wirelessFile = wirelessFile;
    }

    /// <summary>The connections that are up: Wi-Fi interfaces and wired ones.</summary>
    public (bool wifi, bool wired) Connections()
    {
        if (Directory.Exists(_classRoot)) return FromClassFolder();
        return OperatingSystem.IsLinux() ? (false, false) : FromRuntime();
    }

    /// <summary>Signal of the strongest Wi-Fi interface in dBm, or null when no Wi-Fi reports one.</summary>
    public int? WifiSignalDbm()
    {
        string[] lines;
        try
        {
            if (!File.Exists(_wirelessFile)) return null;
            lines = File.ReadAllLines(_wirelessFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        int? best = null;
        // Two heading lines, then "iface: status link level noise ...", numbers ending in a dot.
        foreach (var line in lines.Skip(2))
        {
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            var fields = line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 3) continue;
            if (!double.TryParse(fields[2].TrimEnd('.'), NumberStyles.Float, CultureInfo.InvariantCulture, out double level)) continue;
            // Drivers without dBm report a quality above zero; only a negative level is a signal strength.
            if (level >= 0) continue;
            int dbm = (int)Math.Round(level);
            if (best == null || dbm > best) best = dbm;
        }
        return best;
    }

    private (bool wifi, bool wired) FromClassFolder()
    {
        bool wifi = false, wired = false;
        string[] dirs;
        try
        {
            dirs = Directory.GetDirectories(_classRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (false, false);
        }
        foreach (var dir in dirs)
        {
            if (PowerSupplyFacts.Read(dir, "operstate") != "up" || PowerSupplyFacts.Read(dir, "type") != EtherType) continue;
            // Bridges and virtual pairs carry other interfaces' traffic; only hardware connects the machine.
            if (!Directory.Exists(Path.Combine(dir, "device")) && !File.Exists(Path.Combine(dir, "device"))) continue;
            if (Directory.Exists(Path.Combine(dir, "wireless")) || Directory.Exists(Path.Combine(dir, "phy80211"))) wifi = true;
            else wired = true;
        }
        return (wifi, wired);
    }

    private static (bool wifi, bool wired) FromRuntime()
    {
        bool wifi = false, wired = false;
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType == NetworkInterfaceType.Wireless80211) wifi = true;
                else if (ni.NetworkInterfaceType is NetworkInterfaceType.Ethernet or NetworkInterfaceType.GigabitEthernet or NetworkInterfaceType.FastEthernetT) wired = true;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return (wifi, wired);
    }
}
