namespace Kerbline.Multiplayer;

/// <summary>A probe whose answer is known without a network: a hub in this process, or no service at all.</summary>
public sealed class FixedPing : IPingRequest
{
    public static readonly FixedPing reachable = new(true);
    public static readonly FixedPing unreachable = new(false);

    private FixedPing(bool answered) => this.answered = answered;

    public bool answered { get; }

    public void Dispose() { }
}
