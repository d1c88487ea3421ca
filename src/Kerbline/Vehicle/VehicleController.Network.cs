using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;
using Kerbline.Rooms;

namespace Kerbline.Vehicle;

public sealed partial class VehicleController : IRemoteCallTarget, IStateStreamObserver
{
    public const string respawnAtCall = nameof(RespawnAt);
    public const string crashCall = nameof(Crash);

    /// <summary>A copy glides on its owner's last motion this long at most; then it waits where it got to for the next word.</summary>
    public const float longestGlide = 0.5f;

    private NetworkView? _view;
    private bool _warnedBadState;
    private float _sinceOwnerState;

    /// <summary>The player who drives this car; unset in a distance run.</summary>
    public RoomPlayer? assignedPlayer { get; private set; }

    /// <summary>The networked view the service gave this car, if it was made by networked creation.</summary>
    public NetworkView? view => _view != null && !_view.destroyed ? _view : _view = GetComponent<NetworkView>();

    /// <summary>This client drives the car: always so in a distance run and for a car made locally.</summary>
    public bool isMine => view?.isMine ?? true;

    private static bool online => GameManager.gameMode == GameMode.MULTIPLAYER;

    /// <summary>Decisions made once per race (crash, respawn, fuel, boosts taken) are this copy's to make.</summary>
    internal bool actsLocally => !online || isMine;

    private void StartOnline()
    {
        var service = raceLink?.multiplayer;
        if (initialized && isMine) StartOwnCar(service);
        else if (!initialized && !isMine) StartRemoteCopy(service);
    }

    private void StartOwnCar(IMultiplayerService? service)
    {
        var race = raceLink?.race;
        var room = race as IVehicleRoom;
        assignedPlayer = service?.localPlayer;
        var slot = -1;
        if (service != null)
        {
            var players = service.playerList;
            for (var i = 0; i < players.Count; i++)
                if (ReferenceEquals(players[i], service.localPlayer)) { slot = i; break; }
        }
        var points = race?.spawnPoints ?? [];
        Vector2 p;
        if (points.Length == 0)
        {
            Log.Warning("Online race without spawn points; the car starts where it was made");
            p = new Vector2(transform.position.X, transform.position.Y);
        }
        else
        {
            // A player missing from the room's list (it changed under us) still gets a slot on the road.
            if (slot < 0)
            {
                Log.Warning($"Local player is not in the room's list; starting from the first slot");
                slot = 0;
            }
            // More players than slots: the next row starts a car length and a half behind, never on top of another car.
            var row = slot / points.Length;
            var at = points[slot % points.Length];
            p = new Vector2(at.X, at.Y - row * VehicleTemplates.bodySize.Y * 1.5f);
        }
        RespawnAt(p);
        view?.RPC(respawnAtCall, p);
        // Taken back by a game started again mid-race: the car goes on from where the others last saw it.
        view?.ApplyPendingState();
        if (room == null) return;
        if (!room.places.Contains(this)) room.places.Add(this);
        room.AddPlayerProgressWidget(this);
        var player = room.playerVehicle ?? this;
        room.AddMarker(player, MarkerDirection.DOWN);
        room.AddMarker(player, MarkerDirection.UP);
    }

    private void StartRemoteCopy(IMultiplayerService? service)
    {
        var data = view?.instantiationData;
        if (data == null || data.Length == 0) return;
        if (data.Length < VehicleRoomRules.instantiationValues || data[0].AsString() == null)
        {
            Log.Warning($"Car {name}: instantiation data holds {data.Length} values, not a vehicle, colour, three tiers and an owner; it stays parked");
            return;
        }
        var rate = service?.sendRate ?? IMultiplayerService.defaultRate;
        updateTime = 1f / (rate > 0 ? rate : IMultiplayerService.defaultRate);
        Init(data[0].AsString()!, (VehicleColors)data[1].AsInt(), data[2].AsInt(), data[3].AsInt(), data[4].AsInt());
        if (!initialized) return;
        var ghost = Layers.NameToLayer(VehicleTemplates.remoteBodyLayerName);
        if (ghost >= 0) sceneObject.layer = ghost;
        var actor = data[VehicleRoomRules.ownerValue].AsInt();
        if (service != null)
        {
            var others = service.playerListOthers;
            for (var i = 0; i < others.Count; i++)
                if (others[i].actorNumber == actor) { assignedPlayer = others[i]; break; }
        }
        var room = raceLink?.race as IVehicleRoom;
        if (assignedPlayer == null) Log.Warning($"Car {name}: no other player has actor number {actor}; it races without an owner");
        else room?.other.TryAdd(assignedPlayer, this);
        if (room == null) return;
        if (!room.places.Contains(this)) room.places.Add(this);
        room.AddPlayerProgressWidget(this);
    }

    private void SendCrash(Vector2 explosionForce, Vector2 explosionOrigin)
    {
        if (online) view?.RPC(crashCall, explosionForce, explosionOrigin);
    }

    private void SendRespawnAt(Vector2 position)
    {
        if (online) view?.RPC(respawnAtCall, position);
    }

    /// <summary>Remote calls from the owner's copy; calls from anybody else are dropped.</summary>
    public bool OnRemoteCall(string method, NetValue[] args, NetworkMessageInfo info)
    {
        var isRespawn = method == respawnAtCall;
        var isCrash = method == crashCall;
        if (!isRespawn && !isCrash) return false;
        var owner = view?.owner;
        if (owner != null && info.sender != null && !ReferenceEquals(owner, info.sender) && owner.actorNumber != info.sender.actorNumber)
        {
            Log.Warning($"Car {name}: {method} from {info.sender}, who does not drive it; ignored");
            return true;
        }
        if (isRespawn)
        {
            if (args.Length >= 1 && args[0].kind is RoomValueKind.VECTOR2 or RoomValueKind.VECTOR3 && IsFinite(args[0].AsVector2()))
                RespawnAt(args[0].AsVector2());
            else Log.Warning($"Car {name}: {method} without a position; ignored");
        }
        else if (args.Length >= 2 && IsFinite(args[0].AsVector2()) && IsFinite(args[1].AsVector2()))
        {
            Crash(args[0].AsVector2(), args[1].AsVector2());
        }
        else
        {
            Log.Warning($"Car {name}: {method} without a force and an origin; ignored");
        }
        return true;
    }

    public void OnStateStream(StateStream stream, NetworkMessageInfo info) => OnSerializeState(stream);

    /// <summary>The owner writes its motion, position and angle; a copy reads them back in that order.</summary>
    public void OnSerializeState(StateStream stream)
    {
        if (stream.isWriting)
        {
            var p = rigidbody2d != null ? rigidbody2d.position : new Vector2(transform.position.X, transform.position.Y);
            stream.Write(positionOffset);
            stream.Write(p);
            stream.Write(rigidbody2d?.rotation ?? 0f);
            return;
        }
        var motion = stream.ReadVector2();
        var position = stream.ReadVector2();
        var rotation = stream.ReadFloat();
        if (stream.overrun || !IsFinite(motion) || !IsFinite(position) || !float.IsFinite(rotation))
        {
            if (!_warnedBadState) Log.Warning($"Car {name}: a damaged state message was dropped");
            _warnedBadState = true;
            return;
        }
        if (isMine) ResumeAt(position);
        else ApplyOwnerState(motion, position, rotation);
    }

    /// <summary>Back in the room after a drop: the own car goes on from where the others last saw it, upright.</summary>
    private void ResumeAt(Vector2 position)
    {
        RespawnAt(position);
        SendRespawnAt(position);
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>
    /// One state message on a copy: the owner's motion, plus the gap to the owner's position folded into it so
    /// the copy closes the gap over the next second instead of jumping.
    /// </summary>
    internal void ApplyOwnerState(Vector2 motion, Vector2 position, float rotation)
    {
        positionOffset = motion;
        speed = motion.Y;
        var here = rigidbody2d != null ? rigidbody2d.position : new Vector2(transform.position.X, transform.position.Y);
        positionOffset = motion + (position - here);
        targetRotation = rotation;
        rotationLerpValue = 0f;
        _sinceOwnerState = 0f;
    }

    // A copy owned elsewhere glides by the owner's last motion and turns toward its last reported angle.
    private void FollowOwner(float dt)
    {
        if (rigidbody2d == null) return;
        // A player whose connection dropped is held where the others last saw them, not driven on into walls.
        _sinceOwnerState += dt;
        if (_sinceOwnerState <= longestGlide && assignedPlayer is not { isAway: true })
            rigidbody2d.MovePosition(rigidbody2d.position + positionOffset * dt);
        var current = rigidbody2d.rotation;
        // The short way round: a tumbling owner's angle may have wound past a full turn.
        rigidbody2d.rotation = current + MathUtil.DeltaAngle(current, targetRotation) * Math.Clamp(rotationLerpValue, 0f, 1f);
        rotationLerpValue += dt / updateTime;
    }
}
