using System.Globalization;

namespace SlideOut.Engine.PlatformServices;

/// <summary>
/// The machine's battery as the kernel's power-supply class shows it (one folder per supply with "type",
/// "capacity", "status", "online" and "scope" files). A desktop without a battery has none of these.
/// </summary>
internal sealed class PowerSupplyFacts
{
    private readonly string _root;

    public PowerSupplyFacts(string root) => _root = root;

    /// <summary>Charge of the system battery in percent (0–100), or null when there is no battery.</summary>
    public int? BatteryPercent()
    {
        int? best = null;
        foreach (var dir in SystemBatteries())
        {
            if (!int.TryParse(Read(dir, "capacity"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int percent)) continue;
            percent = Math.Clamp(percent, 0, 100);
            // With two batteries the fuller one keeps the machine running the longest; report that one.
            if (best == null || percent > best) best = percent;
        }
        return best;
    }

    /// <summary>True when a system battery is charging (or full on the charger), or when one exists and a mains supply is on.</summary>
    public bool Charging()
    {
        bool battery = false;
        foreach (var dir in SystemBatteries())
        {
            battery = true;
            string status = Read(dir, "status");
            if (status is "Charging" or "Full") return true;
        }
        if (!battery) return false;
        foreach (var dir in Supplies())
        {
            if (Read(dir, "type") is "Mains" or "USB" && Read(dir, "online") == "1") return true;
        }
        return false;
    }

    // Batteries of the machine itself: a wireless mouse's battery has the scope "Device".
    private IEnumerable<string> SystemBatteries()
    {
        foreach (var dir in Supplies())
        {
            if (Read(dir, "type") != "Battery" || Read(dir, "scope") == "Device") continue;
            yield return dir;
        }
    }

    private IEnumerable<string> Supplies()
    {
        string[] dirs;
        try
        {
            if (!Directory.Exists(_root)) yield break;
            dirs = Directory.GetDirectories(_root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            yield break;
        }
        Array.Sort(dirs, StringComparer.Ordinal);
        foreach (var d in dirs) yield return d;
    }

    internal static string Read(string dir, string name)
    {
        try
        {
            string path = Path.Combine(dir, name);
            return File.Exists(path) ? File.ReadAllText(path).Trim() : "";
        }
        // Some attributes of a supply refuse to be read while it changes state.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
