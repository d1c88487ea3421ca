using System.Globalization;

namespace Kerbline.LoadTest;

/// <summary>CPU time and resident memory of one process, read from /proc by its id.</summary>
internal readonly record struct ProcessSample(long timestamp, double cpuSeconds, long rssBytes)
{
    // The kernel counts CPU in USER_HZ ticks, 100 a second on every Linux this runs on.
    private const double ticksPerSecond = 100;

    public static ProcessSample Read(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name may hold spaces; the fields after it are fixed.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        long rss = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
            rss = long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
            break;
        }
        return new ProcessSample(System.Diagnostics.Stopwatch.GetTimestamp(), ticks / ticksPerSecond, rss);
    }

    /// <summary>Share of one core used between the two samples.</summary>
    public static double CpuShare(ProcessSample a, ProcessSample b) =>
        (b.cpuSeconds - a.cpuSeconds) / ((b.timestamp - a.timestamp) / (double)System.Diagnostics.Stopwatch.Frequency);
}
