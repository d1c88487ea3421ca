using Kerbline.Engine;

namespace Kerbline.Tests.Online;

/// <summary>The hub's clock as the test host's real time: a grace window passes as the host steps through it.</summary>
internal sealed class HostClock : TimeProvider
{
    public override long TimestampFrequency => 1000;
    public override long GetTimestamp() => (long)(Time.unscaledTime * 1000.0);
}
