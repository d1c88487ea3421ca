using System.Globalization;

namespace Kerbline.LoadTest;

/// <summary>CPU time and resident memory of one process, read from /proc by its id.</summary>
internal readonly record struct ProcessSample(long timestamp, double cpuSeconds, long rssBytes)
{
    /// <summary>
    /// Time the process's threads were ready to run but waited for a core (the scheduler's run queue, summed over
    /// threads from <c>/proc/PID/task/*/schedstat</c>): on a shared machine, what other work took from it.
    /// </summary>
    public double queuedSeconds { get; init; }

    public static double Queued(int pid)
    {
        long ns = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    var fields = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                    if (fields.Length > 1) ns += long.Parse(fields[1], CultureInfo.InvariantCulture);
                }
                catch (IOException)
                {
                    // A thread that ended meanwhile.
                }
            }
        }
        catch (IOException)
        {
        }
        return ns / 1e9;
    }

    /// <summary>Share of the span between two samples spent waiting for a core, summed over threads.</summary>
    public static double QueuedShare(ProcessSample a, ProcessSample b) =>
        (b.queuedSeconds - a.queuedSeconds) / ((b.timestamp - a.timestamp) / (double)System.Diagnostics.Stopwatch.Frequency);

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
        return new ProcessSample(System.Diagnostics.Stopwatch.GetTimestamp(), ticks / ticksPerSecond, rss) { queuedSeconds = Queued(pid) };
    }

    /// <summary>Share of one core used between the two samples.</summary>
    public static double CpuShare(ProcessSample a, ProcessSample b) =>
        (b.cpuSeconds - a.cpuSeconds) / ((b.timestamp - a.timestamp) / (double)System.Diagnostics.Stopwatch.Frequency);
}
