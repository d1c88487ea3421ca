using System.Diagnostics;

namespace Kerbline.LoadTest;

/// <summary>The fleet runs' waits: clients are polled on the tool's own thread, so every wait keeps them polled.</summary>
internal static class FleetWaits
{
    public static void Until(Func<bool> done, double seconds, params FleetClient[] poll)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            foreach (var c in poll) c.Poll();
            if (done()) return;
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"the fleet did not answer within {seconds} s");
            Thread.Sleep(1);
        }
    }

    public static void PollFor(double seconds, params FleetClient[] poll)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var c in poll) c.Poll();
            Thread.Sleep(1);
        }
    }

    // The nearest rank: with ten samples p99 is the slowest.
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
