namespace Kerbline.Rooms;

/// <summary>
/// A networked object: the hub's id for it, its owner, the owner's token for it, and its creation exactly
/// as checked (template, pose, group, data), kept to replay to players who join later.
/// </summary>
internal sealed class HubObject
{
    public HubObject(int viewId, HubClient owner, int token, byte[] creation)
    {
        this.viewId = viewId;
        this.owner = owner;
        this.token = token;
        this.creation = creation;
    }

    public readonly int viewId;
    public readonly HubClient owner;
    public readonly int token;
    public readonly byte[] creation;
    private LatestState _state;

    /// <summary>The newest state-stream payload, for players who come back or come in later.</summary>
    public ReadOnlySpan<byte> latestState => _state.span;

    public void SetState(ReadOnlySpan<byte> state) => _state.Set(state);
}
