using System.Globalization;

namespace SlideOut.App;

/// <summary>
/// The process's resident memory split as the kernel counts it: anonymous (heaps, GL storage under software GL,
/// what only this process can give back), file-backed (code and data of the executable and libraries, which the
/// system can drop and read again) and shared memory. Null where /proc/self/status has no such lines.
/// </summary>
public static class ResidentMemory
{
    public static (long anon, long file, long shmem)? Read(string status = "/proc/self/status")
    {
        try
        {
            long anon = -1, file = -1, shmem = -1;
            foreach (var line in File.ReadLines(status))
            {
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kilobytes(line);
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kilobytes(line);
                else if (line.StartsWith("RssShmem:", StringComparison.Ordinal)) shmem = Kilobytes(line);
            }
            return anon < 0 || file < 0 || shmem < 0 ? null : (anon * 1024, file * 1024, shmem * 1024);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    // "RssAnon:	   69248 kB"
    private static long Kilobytes(string line) =>
        long.Parse(line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture);
}
