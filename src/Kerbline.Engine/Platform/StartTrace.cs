using System.Diagnostics;
using System.Globalization;

namespace Kerbline.Engine;

/// <summary>
/// Where the start's time goes. With <c>KERBLINE_TRACE_START=1</c> in the environment every mark is one line on
/// standard error: milliseconds since the first mark (the top of Main), the thread, and the phase that just ended;
/// the monotonic clock's own reading goes beside it, so a script that started the process can put its own spawn
/// time in front. Without the variable a mark is one flag test.
/// </summary>
public static class StartTrace
{
    public const string environmentVariable = "KERBLINE_TRACE_START";

    public static readonly bool enabled = Environment.GetEnvironmentVariable(environmentVariable) == "1";

    private static long _first;

    /// <summary>Milliseconds since the first mark.</summary>
    public static double elapsedMs => _first == 0 ? 0 : Stopwatch.GetElapsedTime(_first).TotalMilliseconds;

    /// <summary>Notes that <paramref name="phase"/> is over (the first call also starts the clock).</summary>
    public static void Mark(string phase)
    {
        var now = Stopwatch.GetTimestamp();
        Interlocked.CompareExchange(ref _first, now, 0);
        if (!enabled) return;
        var since = Stopwatch.GetElapsedTime(_first, now).TotalMilliseconds;
        var clock = now * 1000.0 / Stopwatch.Frequency;
        var thread = Environment.CurrentManagedThreadId;
        try
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[start] {since,8:0.0} ms  t{thread,-3} {phase}  (clock {clock:0.000} ms)"));
        }
        catch (IOException) { }
    }
}
