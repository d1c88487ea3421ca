using System.Numerics;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Rooms;

namespace Kerbline.Multiplayer;

// Networked objects: this client's own (addressed by the token the codec gave them) and the copies of
// everybody else's (by the server's view id). Copies are made from the template of the same name.
public abstract partial class RoomService
{
    private readonly List<OwnView> _mine = new();
    private readonly Dictionary<int, NetworkView> _copies = new();
    private readonly StateStream _writeStream = new(128);
    private readonly StateStream _readStream = new(128);
    private readonly RoomValue[] _callArgs = new RoomValue[16];
    private RoomValue[] _dataBuffer = new RoomValue[16];
    private float _sinceState;
    private int _nextLocalViewId = -1;
    private bool _warnedForgedState;

    /// <summary>
    /// Copies of other players' objects are made in this process's scene. A scripted player of a test
    /// shares the scene with the game under test, which already has them, so it makes none, and its own
    /// objects are bare markers that carry only their view.
    /// </summary>
    public bool spawnsCopies { get; init; } = true;

    public NetworkView Instantiate(string templateName, Vector3 position, Quaternion rotation, NetValue[]? data)
    {
        // A scripted player's object stands in the scene as a bare marker: the game under test has the real copy.
        var view = spawnsCopies ? Spawn(templateName, position, rotation) : Bare(templateName, position, rotation);
        view.isMine = true;
        view.owner = _local;
        view.templateName = templateName;
        view.instantiationData = data ?? [];
        view.host = this;
        view.viewId = _nextLocalViewId--;
        if (TakeAdoptable(templateName) is { } kept)
        {
            // This seat's object from the last run of this game: the room still has it, and the others its copy.
            view.viewId = kept.viewId;
            view.pendingState = kept.latestState.ToArray();
            _mine.Add(new OwnView(view, kept.token));
            return view;
        }
        var values = data ?? [];
        if (_dataBuffer.Length < values.Length) _dataBuffer = new RoomValue[values.Length];
        for (var i = 0; i < values.Length; i++) _dataBuffer[i] = NetValues.ToRoom(values[i]);
        var token = isConnectedAndReady && client.inRoom
            ? client.Instantiate(templateName, position, rotation, 0, _dataBuffer.AsSpan(0, values.Length))
            : 0;
        if (token == 0) Log.Warning($"Multiplayer: {templateName} was made here only; the room does not know it");
        else _mine.Add(new OwnView(view, token));
        return view;
    }

    public void Destroy(NetworkView view) => SceneObject.Destroy(view.sceneObject);

    void INetworkViewHost.SendRemoteCall(NetworkView view, string method, NetValue[] args)
    {
        var token = TokenOf(view);
        if (token == 0 || !isConnectedAndReady) return;
        var n = Math.Min(args.Length, _callArgs.Length);
        for (var i = 0; i < n; i++) _callArgs[i] = NetValues.ToRoom(args[i]);
        client.SendRemoteCall(token, method, _callArgs.AsSpan(0, n));
    }

    void INetworkViewHost.OnViewDestroyed(NetworkView view)
    {
        if (!view.isMine)
        {
            if (_copies.TryGetValue(view.viewId, out var known) && ReferenceEquals(known, view)) _copies.Remove(view.viewId);
            return;
        }
        for (var i = 0; i < _mine.Count; i++)
        {
            if (!ReferenceEquals(_mine[i].view, view)) continue;
            if (isConnectedAndReady && client.inRoom) client.Destroy(_mine[i].token);
            _mine.RemoveAt(i);
            return;
        }
    }

    private int TokenOf(NetworkView view)
    {
        for (var i = 0; i < _mine.Count; i++)
        {
            if (ReferenceEquals(_mine[i].view, view)) return _mine[i].token;
        }
        return 0;
    }

    private void OnObjectCreated(RoomObject obj)
    {
        if (obj.isMine)
        {
            for (var i = 0; i < _mine.Count; i++)
            {
                if (_mine[i].token == obj.token) _mine[i].view.viewId = obj.viewId;
            }
            return;
        }
        if (!spawnsCopies || _copies.ContainsKey(obj.viewId)) return;
        var owner = FindPlayer(obj.ownerActor);
        if (owner == null)
        {
            Log.Warning($"Multiplayer: {obj.templateName} of player {obj.ownerActor}, who is not in the room; not made");
            return;
        }
        var view = Spawn(obj.templateName, obj.position, obj.rotation);
        view.isMine = false;
        view.owner = owner;
        view.templateName = obj.templateName;
        view.instantiationData = NetValues.ToGame(obj.data);
        view.viewId = obj.viewId;
        view.host = this;
        _copies[obj.viewId] = view;
    }

    private static NetworkView Spawn(string templateName, Vector3 position, Quaternion rotation)
    {
        var template = Template.Find(templateName);
        SceneObject obj;
        if (template == null)
        {
            Log.Error($"Multiplayer: no template named {templateName}; an empty object stands in");
            obj = new SceneObject(templateName);
        }
        else
        {
            obj = template.InstantiateUntyped(null).sceneObject;
        }
        obj.transform.position = position;
        obj.transform.rotation = rotation;
        return obj.GetComponent<NetworkView>() ?? obj.AddComponent<NetworkView>();
    }

    private static NetworkView Bare(string templateName, Vector3 position, Quaternion rotation)
    {
        var obj = new SceneObject(templateName + " (scripted)");
        obj.transform.position = position;
        obj.transform.rotation = rotation;
        return obj.AddComponent<NetworkView>();
    }

    private void DestroyCopy(int viewId)
    {
        if (_copies.Remove(viewId, out var view) && !view.destroyed) SceneObject.Destroy(view.sceneObject);
    }

    private readonly List<int> _doomed = new();

    private void DestroyCopiesOf(int ownerActor)
    {
        _doomed.Clear();
        foreach (var (id, view) in _copies)
        {
            if (view.owner?.actorNumber == ownerActor) _doomed.Add(id);
        }
        foreach (var id in _doomed) DestroyCopy(id);
    }

    /// <summary>Out of the room: the copies go, and this client's objects are nobody's business but its own.</summary>
    private void ForgetObjects()
    {
        _doomed.Clear();
        _doomed.AddRange(_copies.Keys);
        foreach (var id in _doomed) DestroyCopy(id);
        foreach (var own in _mine) own.view.host = null;
        _mine.Clear();
    }

    private bool FromOwner(NetworkView view, int sender, string what)
    {
        if (view.owner != null && view.owner.actorNumber == sender) return true;
        if (!_warnedForgedState || what != "state")
            Log.Warning($"Multiplayer: {what} for {view.name} from player {sender}, who does not own it; ignored");
        if (what == "state") _warnedForgedState = true;
        return false;
    }

    private void DeliverState(int sender, int viewId, ReadOnlySpan<byte> state)
    {
        if (!_copies.TryGetValue(viewId, out var view) || view.destroyed || !FromOwner(view, sender, "state")) return;
        _readStream.BeginRead(state);
        view.StreamState(_readStream, new NetworkMessageInfo(view.owner, Time.unscaledTime));
    }

    private void DeliverRemoteCall(int sender, int viewId, string method, NetValue[] args)
    {
        if (!_copies.TryGetValue(viewId, out var view) || view.destroyed || !FromOwner(view, sender, method)) return;
        view.DeliverRemoteCall(method, args, new NetworkMessageInfo(view.owner, Time.unscaledTime));
    }

    // The owner's side of the state stream, at the service's rate in real time.
    private void StreamOwnState(float dt)
    {
        if (_mine.Count == 0 || !isConnectedAndReady || !inRoom) return;
        var rate = serializationRate > 0 ? serializationRate : IMultiplayerService.defaultRate;
        _sinceState += dt;
        if (_sinceState < 1f / rate) return;
        _sinceState = Math.Min(_sinceState - 1f / rate, 1f / rate);
        var info = new NetworkMessageInfo(_local, Time.unscaledTime);
        for (var i = 0; i < _mine.Count; i++)
        {
            var view = _mine[i].view;
            if (view.destroyed || !view.sceneObject.activeInHierarchy) continue;
            _writeStream.BeginWrite();
            view.StreamState(_writeStream, info);
            if (_writeStream.length > 0) client.SendState(_mine[i].token, _writeStream.written);
        }
    }

    private readonly record struct OwnView(NetworkView view, int token);
}
