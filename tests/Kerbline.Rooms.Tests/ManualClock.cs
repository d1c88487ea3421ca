namespace Kerbline.Rooms.Tests;

/// <summary>A clock that moves only when a test says so, in milliseconds.</summary>
internal sealed class ManualClock : TimeProvider
{
    private long _ms;

    public override long TimestampFrequency => 1000;
    public override long GetTimestamp() => _ms;
    public void Advance(TimeSpan by) => _ms += (long)by.TotalMilliseconds;
}
