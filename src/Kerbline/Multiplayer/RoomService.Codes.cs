using Kerbline.Engine;
using Kerbline.Rooms;

namespace Kerbline.Multiplayer;

// Private rooms and watching them. A watcher arriving mid-race is handed the room's snapshot: the race's events
// go first, so the race scene starts loading and holds the cars and their latest state until it is there.
public abstract partial class RoomService
{
    private readonly List<string> _spectators = new();

    public bool isSpectator { get; private set; }
    public string roomCode { get; private set; } = "";
    public IReadOnlyList<string> spectators => _spectators;

    public event Action<CodeRefusal>? onCodeFailed;
    public event Action? onSpectatorsChanged;

    public void CreatePrivateRoom()
    {
        if (isConnectedAndReady) client.CreatePrivateRoom(IMultiplayerService.maxPlayersPerRoom);
    }

    public void JoinRoomByCode(string code)
    {
        if (isConnectedAndReady) client.JoinByCode(code ?? "");
    }

    public void WatchRoomByCode(string code)
    {
        if (isConnectedAndReady) client.WatchByCode(code ?? "");
    }

    private void TakeCode(string code, bool watching)
    {
        roomCode = code;
        isSpectator = watching;
        // The new room's watchers are told right after it, each with a notice of its own.
        _spectators.Clear();
    }

    private void ForgetCode()
    {
        roomCode = "";
        isSpectator = false;
        _spectators.Clear();
    }

    private void OnCodeFailed(CodeRefusal why, string reason)
    {
        Log.Info($"Multiplayer: no room by that code ({reason})");
        Deliver(() => onCodeFailed?.Invoke(why));
    }

    private void OnSpectatorsChanged()
    {
        var names = new string[client.spectators.Count];
        for (var i = 0; i < names.Length; i++) names[i] = client.spectators[i].nickname;
        Deliver(() =>
        {
            if (!inRoom) return;
            SetSpectators(names);
            onSpectatorsChanged?.Invoke();
        });
    }

    private void SetSpectators(string[] names)
    {
        _spectators.Clear();
        _spectators.AddRange(names);
    }

    private void OnWatchingRoom(RoomSnapshot room)
    {
        OnJoinedRoom();
        foreach (var e in room.missedEvents) OnRoomEventReceived(e.senderActor, e.code, e.content);
        foreach (var o in room.objects)
        {
            var obj = o;
            Deliver(() => OnObjectCreated(obj));
            if (o.latestState.Length > 0) OnStateReceived(o.ownerActor, o.viewId, o.latestState);
        }
    }
}
