using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Kerbline.Rooms;

/// <summary>
/// Lets a few lines of one kind through per interval and counts the rest, so a stranger who can make the
/// server complain (connecting with junk, breaking rules on purpose) cannot make it write without end. The
/// first lines of an interval keep their detail; the rest are summed in one line when the next is allowed.
/// One thread at a time, like its owner.
/// </summary>
public sealed class LogBudget(string what, int linesPerInterval = 5, double intervalSeconds = 10)
{
    private readonly long _interval = (long)(intervalSeconds * Stopwatch.Frequency);
    private long _since = Stopwatch.GetTimestamp();
    private int _lines;
    private long _held;

    /// <summary>True when this line may be written; otherwise it is counted for the next summary.</summary>
    public bool Allow(ILogger log)
    {
        Flush(log);
        if (_lines < linesPerInterval)
        {
            _lines++;
            return true;
        }
        _held++;
        return false;
    }

    /// <summary>Writes what was held back, once its interval is over.</summary>
    public void Flush(ILogger log)
    {
        var now = Stopwatch.GetTimestamp();
        if (now - _since < _interval) return;
        if (_held > 0)
        {
            log.LogWarning("{Count} more {What} in the last {Seconds} s", _held.ToString("N0", CultureInfo.InvariantCulture), what,
                Math.Round((now - _since) / (double)Stopwatch.Frequency).ToString(CultureInfo.InvariantCulture));
        }
        _since = now;
        _lines = 0;
        _held = 0;
    }
}
