namespace Kerbline.Multiplayer;

/// <summary>One reachability probe on its way: looked at, never waited on.</summary>
public interface IPingRequest : IDisposable
{
    /// <summary>The answer has arrived (reads the socket when asked).</summary>
    bool answered { get; }
}
