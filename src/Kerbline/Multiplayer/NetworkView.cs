using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Multiplayer;

/// <summary>
/// Marks an object made by networked creation: who owns it, what it was created with, and the way to its
/// copies on other clients (remote calls and the state stream). Added by the multiplayer service.
/// </summary>
public sealed class NetworkView : Component
{
    private readonly List<IRemoteCallTarget> _targets = new();
    private readonly List<IStateStreamObserver> _observers = new();
    private bool _collected;

    public int viewId { get; internal set; }
    public RoomPlayer? owner { get; internal set; }
    /// <summary>Owned by this client: the state stream is written here and read on the copies.</summary>
    public bool isMine { get; internal set; } = true;
    public NetValue[] instantiationData { get; internal set; } = [];
    /// <summary>The template the object was made from: the spawn key the copies are made with.</summary>
    public string templateName { get; internal set; } = "";
    internal INetworkViewHost? host;
    /// <summary>The state the room last had for an own object taken back by a game started again, until the object is ready for it.</summary>
    internal byte[]? pendingState;

    /// <summary>Calls <paramref name="method"/> on every other client's copy of this object.</summary>
    public void RPC(string method, params NetValue[] args) => host?.SendRemoteCall(this, method, args);

    internal void DeliverRemoteCall(string method, NetValue[] args, NetworkMessageInfo info)
    {
        Collect();
        for (var i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].OnRemoteCall(method, args, info)) return;
        }
        Log.Warning($"Remote call {method} reached {name}, which has no such method");
    }

    internal void StreamState(StateStream stream, NetworkMessageInfo info)
    {
        Collect();
        for (var i = 0; i < _observers.Count; i++) _observers[i].OnStateStream(stream, info);
    }

    /// <summary>
    /// An own object taken back from the room: it takes the state the others last saw it in, once it has started
    /// (its start step would otherwise put it where a new object goes).
    /// </summary>
    public void ApplyPendingState()
    {
        if (pendingState is not { Length: > 0 } state) return;
        pendingState = null;
        var stream = new StateStream(state.Length);
        stream.BeginRead(state);
        StreamState(stream, new NetworkMessageInfo(owner, Time.unscaledTime));
    }

    private void Collect()
    {
        if (_collected) return;
        _targets.Clear();
        _observers.Clear();
        sceneObject.GetComponentsInChildren(_targets, true);
        sceneObject.GetComponentsInChildren(_observers, true);
        _collected = true;
    }

    protected override void OnDestroy() => host?.OnViewDestroyed(this);
}
