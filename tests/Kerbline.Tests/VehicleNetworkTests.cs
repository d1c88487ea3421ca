using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

internal sealed class TestRoomPlayer : RoomPlayer
{
    public TestRoomPlayer(int actor, bool local) : base(actor, local) { }
    public override bool isMasterClient => actorNumber == 1;
    protected override void PublishNickName(string name) { }
    protected override void PublishProperties(IReadOnlyDictionary<string, NetValue> changed) { }
}

/// <summary>A room of players as a car sees it; remote calls are recorded instead of sent.</summary>
internal sealed class FakeRoom : IMultiplayerService, INetworkViewHost
{
    public readonly List<RoomPlayer> players = new();
    public RoomPlayer local;
    public readonly List<(NetworkView view, string method, NetValue[] args)> calls = new();

    public FakeRoom(int localActor, params int[] actors)
    {
        local = null!;
        foreach (var a in actors)
        {
            var p = new TestRoomPlayer(a, a == localActor);
            players.Add(p);
            if (a == localActor) local = p;
        }
    }

    public NetworkView Attach(VehicleController car, bool mine, NetValue[]? data = null, RoomPlayer? owner = null)
    {
        var view = car.sceneObject.AddComponent<NetworkView>();
        view.isMine = mine;
        view.owner = owner ?? local;
        view.instantiationData = data ?? [];
        view.host = this;
        return view;
    }

    void INetworkViewHost.SendRemoteCall(NetworkView view, string method, NetValue[] args) => calls.Add((view, method, args));
    void INetworkViewHost.OnViewDestroyed(NetworkView view) { }

    public string gameVersion { get; set; } = "";
    public int sendRate { get; set; } = 10;
    public int serializationRate { get; set; } = 10;
    public string appId => "test";
    public bool isConnected => true;
    public bool isConnectedAndReady => true;
    public bool inRoom => true;
    public RoomInfo? currentRoom => null;
    public RoomPlayer localPlayer => local;
    public IReadOnlyList<RoomPlayer> playerList => players;
    public IReadOnlyList<RoomPlayer> playerListOthers => players.FindAll(p => p != local);
    public bool isMasterClient => local.isMasterClient;
    public event Action? onConnectedToMaster { add { } remove { } }
    public event Action<string>? onDisconnected { add { } remove { } }
    public event Action? onJoinedRoom { add { } remove { } }
    public event Action? onCreatedRoom { add { } remove { } }
    public event Action<string>? onJoinRandomFailed { add { } remove { } }
    public event Action? onLeftRoom { add { } remove { } }
    public event Action<RoomPlayer>? onPlayerEnteredRoom { add { } remove { } }
    public event Action<RoomPlayer>? onPlayerLeftRoom { add { } remove { } }
    public event Action<RoomPlayer>? onMasterClientSwitched { add { } remove { } }
    public event Action<RoomPlayer>? onPlayerPropertiesChanged { add { } remove { } }
    public void ConnectUsingSettings() { }
    public void Disconnect() { }
    public void JoinRandomRoom() { }
    public void CreateRoom() { }
    public void LeaveRoom() { }
    public void SetRoomOpen(bool open) { }
    public void RaiseEvent(byte code, int? content, ReceiverGroup receivers) { }
    public void AddEventListener(IRoomEventListener listener) { }
    public void RemoveEventListener(IRoomEventListener listener) { }
    public void HoldMessagesWhile(SceneLoad load) { }
    public NetworkView Instantiate(string templateName, Vector3 position, Quaternion rotation, NetValue[]? data) => throw new NotSupportedException();
    public void Destroy(NetworkView view) { }
}

/// <summary>The online race as the car sees it: standings, owners and the HUD calls it makes.</summary>
internal sealed class FakeOnlineRace : IVehicleRace, IVehicleRoom
{
    public readonly FakeRace inner;
    public readonly List<string> hud = new();
    public FakeOnlineRace(FakeRace inner) => this.inner = inner;

    public bool isGameGoing => inner.isGameGoing;
    public float multiplayerGameTrackLength => inner.multiplayerGameTrackLength;
    public Vector3[] spawnPoints => inner.spawnPoints;
    public void Execute(Action action, float delay) => inner.Execute(action, delay);
    public Vector3 GetRandomSpawnPoint(int from, int to) => inner.GetRandomSpawnPoint(from, to);
    public void EndRace() => inner.EndRace();
    public void EndRaceMultiplayer() => inner.EndRaceMultiplayer();

    public List<VehicleController> places { get; } = new();
    public Dictionary<RoomPlayer, VehicleController> other { get; } = new();
    public VehicleController? playerVehicle { get; set; }
    public void AddPlayerProgressWidget(VehicleController car) => hud.Add("progress " + car.name);
    public void AddMarker(VehicleController car, MarkerDirection direction) => hud.Add("marker " + direction);
}

public sealed class VehicleNetworkTests
{
    private sealed class OnlineRig : IDisposable
    {
        public readonly VehicleRig rig = new(spawn: false, mode: GameMode.MULTIPLAYER);
        public readonly FakeRoom room;
        public readonly FakeOnlineRace race;

        public OnlineRig(int localActor, params int[] actors)
        {
            room = new FakeRoom(localActor, actors);
            race = new FakeOnlineRace(rig.race);
            rig.race.spawnPoints = [new(-3, 0, 0), new(-1, 0, 0), new(1, 0, 0), new(3, 0, 0)];
            rig.link.race = race;
            rig.link.multiplayer = room;
        }

        public VehicleController Make() => ((Template<VehicleController>)rig.data.vehiclePrefab!).Instantiate();

        public VehicleController OwnCar()
        {
            var car = Make();
            room.Attach(car, mine: true);
            car.Init("tester", VehicleColors.RED, 0, 0, 0);
            car.AssignController(rig.input);
            race.playerVehicle = car;
            return car;
        }

        public VehicleController Copy(params NetValue[] data)
        {
            var car = Make();
            room.Attach(car, mine: false, data, room.players.Find(p => p.actorNumber == (data.Length > 5 ? data[5].AsInt() : -1)));
            return car;
        }

        public void Dispose() => rig.Dispose();
    }

    [Fact]
    public void The_own_car_takes_its_slot_in_the_room_order_and_tells_the_others()
    {
        using var o = new OnlineRig(7, 2, 7, 9);
        var car = o.OwnCar();
        o.rig.Steps(1);
        Assert.Same(o.room.local, car.assignedPlayer);
        Assert.Equal(new Vector2(-1, 0), car.body!.position);
        Assert.True(car.isRunning);
        var call = Assert.Single(o.room.calls);
        Assert.Equal("RespawnAt", call.method);
        Assert.Equal(new Vector2(-1, 0), call.args[0].AsVector2());
        Assert.Equal([car], o.race.places);
        Assert.Equal(["progress vehicle_tester", "marker DOWN", "marker UP"], o.race.hud);
    }

    [Fact]
    public void A_copy_sets_itself_up_from_the_six_values_and_waits_for_its_owner()
    {
        using var o = new OnlineRig(2, 2, 5);
        var copy = o.Copy("tester", (int)VehicleColors.BLUE, 1, 0, 1, 5);
        o.rig.Steps(5);
        Assert.True(copy.initialized);
        Assert.False(copy.isMine);
        Assert.Equal(40f, copy.maxSpeed);
        Assert.Equal(VehicleColors.BLUE, copy.assignedColor!.colorType);
        Assert.Equal(5, copy.assignedPlayer!.actorNumber);
        Assert.Same(copy, o.race.other[copy.assignedPlayer]);
        Assert.Contains(copy, o.race.places);
        Assert.False(copy.isRunning);

        copy.OnRemoteCall("RespawnAt", [new Vector2(3, 0)], new NetworkMessageInfo(copy.assignedPlayer, 0));
        Assert.True(copy.isRunning);
        Assert.Equal(new Vector2(3, 0), copy.body!.position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_copy_without_usable_data_stays_parked(int count)
    {
        using var o = new OnlineRig(2, 2, 5);
        NetValue[] data = count == 0 ? [] : ["tester", 1, 0];
        var copy = o.Copy(data);
        o.rig.Steps(5);
        Assert.False(copy.initialized);
        Assert.False(copy.isRunning);
        Assert.Empty(o.race.places);
    }

    [Fact]
    public void The_state_stream_moves_a_copy_onto_the_owner_and_its_speed_follows()
    {
        using var o = new OnlineRig(2, 2, 5);
        var owner = o.OwnCar();
        var copy = o.Copy("tester", 0, 0, 0, 0, 5);
        // Both copies live in this one process here; keep them from bumping into each other.
        var ghost = Layers.Register("Ghost");
        copy.sceneObject.layer = ghost;
        Physics2D.IgnoreLayerCollision(ghost, Layers.NameToLayer(VehicleTemplates.bodyLayerName));
        o.rig.Steps(1);
        copy.OnRemoteCall("RespawnAt", [new Vector2(1, 0)], default);
        o.rig.race.isGameGoing = true;
        o.rig.input.controlsAxis = new Vector2(0.5f, 1f);
        o.rig.Steps(60);

        var gap = Vector2.Distance(owner.body!.position, copy.body!.position);
        var stream = new StateStream();
        var speeds = new List<float>();
        copy.onSpeed += speeds.Add;
        var sentSpeed = 0f;
        // Ten messages a second for two seconds, as the service sends them.
        for (var i = 0; i < 20; i++)
        {
            sentSpeed = owner.speed;
            stream.BeginWrite();
            owner.OnSerializeState(stream);
            stream.BeginReadOfWritten();
            copy.OnSerializeState(stream);
            o.rig.Steps(5);
        }
        Assert.Equal(sentSpeed, speeds[^1], 4);
        // Each message folds the gap into the motion, so it is worked off instead of jumped: a tenth per message.
        Assert.True(gap > 2f, $"gap {gap}");
        Assert.InRange(Vector2.Distance(owner.body.position, copy.body.position), 0f, gap * 0.3f);
        Assert.Equal(owner.body.rotation, copy.body.rotation, 0);
    }

    [Fact]
    public void A_damaged_state_message_is_dropped()
    {
        using var o = new OnlineRig(2, 2, 5);
        var copy = o.Copy("tester", 0, 0, 0, 0, 5);
        o.rig.Steps(1);
        copy.OnRemoteCall("RespawnAt", [new Vector2(1, 0)], default);
        var stream = new StateStream();
        stream.Write(new Vector2(0, 10));
        stream.BeginReadOfWritten();
        copy.OnSerializeState(stream);
        stream.BeginWrite();
        stream.Write(new Vector2(float.NaN, 1));
        stream.Write(Vector2.Zero);
        stream.Write(0f);
        stream.BeginReadOfWritten();
        copy.OnSerializeState(stream);
        o.rig.Steps(10);
        Assert.Equal(new Vector2(1, 0), copy.body!.position);
        Assert.Equal(Vector2.Zero, copy.motion);
    }

    [Fact]
    public void The_owner_decides_crashes_and_tells_the_copies_before_crashing_itself()
    {
        using var o = new OnlineRig(2, 2, 5);
        var owner = o.OwnCar();
        o.rig.Steps(1);
        o.room.calls.Clear();
        var crashSeenBySend = -1;
        owner.onCrash += () => crashSeenBySend = o.room.calls.Count;
        var block = new SceneObject("Block", null, active: false);
        block.transform.position = new Vector3(owner.body!.position.X, owner.body.position.Y + 2.1f, 0);
        block.AddComponent<Rigidbody2D>().velocity = new Vector2(0, -30);
        block.AddComponent<BoxCollider2D>().size = new Vector2(4, 1);
        block.SetActive(true);
        o.rig.StepsUntil(() => owner.crashCount > 0, 100);
        Assert.Equal(1, crashSeenBySend);
        Assert.Equal("Crash", o.room.calls[0].method);
        o.rig.StepsUntil(() => owner.isRunning, 200);
        Assert.Equal("RespawnAt", o.room.calls[^1].method);
        Assert.Equal(owner.body.position, o.room.calls[^1].args[0].AsVector2());
    }

    [Fact]
    public void A_copy_only_sparks_on_contact_and_crashes_when_its_owner_says_so()
    {
        using var o = new OnlineRig(2, 2, 5);
        var copy = o.Copy("tester", 0, 0, 0, 0, 5);
        o.rig.Steps(1);
        copy.OnRemoteCall("RespawnAt", [new Vector2(0, 0)], default);
        var block = new SceneObject("Block", null, active: false);
        block.transform.position = new Vector3(0, 2.1f, 0);
        block.AddComponent<Rigidbody2D>().velocity = new Vector2(0, -30);
        block.AddComponent<BoxCollider2D>().size = new Vector2(4, 1);
        block.SetActive(true);
        o.rig.Steps(20);
        Assert.Equal(0, copy.crashCount);
        Assert.True(copy.isRunning);
        Assert.NotEmpty(o.rig.track.chunksParent!.sceneObject.GetComponentsInChildren<CarSparksVfx>());

        // Somebody else claiming the copy crashed is not believed.
        var stranger = o.room.players.Find(p => p.actorNumber == 2);
        copy.OnRemoteCall("Crash", [new Vector2(0, -5), Vector2.Zero], new NetworkMessageInfo(stranger, 0));
        Assert.Equal(0, copy.crashCount);
        copy.OnRemoteCall("Crash", [new Vector2(0, -5), Vector2.Zero], new NetworkMessageInfo(copy.assignedPlayer, 0));
        Assert.Equal(1, copy.crashCount);
        Assert.False(copy.isRunning);
        o.rig.Steps(120);
        // No respawn of its own: it waits for the owner.
        Assert.False(copy.isRunning);
    }

    [Fact]
    public void Passing_the_finish_while_the_race_is_going_asks_the_race_to_end()
    {
        using var o = new OnlineRig(2, 2);
        o.rig.race.multiplayerGameTrackLength = 10f;
        var owner = o.OwnCar();
        o.rig.Steps(1);
        o.rig.race.isGameGoing = true;
        o.rig.StepsUntil(() => owner.transform.position.Y > 10f, 500);
        o.rig.Steps(1);
        Assert.True(o.rig.race.endRaceMultiplayerCalls >= 1);
        // No fuel is used online.
        Assert.Equal(100f, owner.fuelLeft);
    }

    [Fact]
    public void Without_a_start_slot_or_a_known_owner_the_cars_still_race()
    {
        using var o = new OnlineRig(4, 2, 5);
        // The local player (4) has left the list under us: the first slot stands in.
        var own = o.OwnCar();
        var copy = o.Copy("tester", 0, 0, 0, 0, 99);
        o.rig.Steps(1);
        Assert.True(own.isRunning);
        Assert.Equal(new Vector2(-3, 0), own.body!.position);
        Assert.True(copy.initialized);
        Assert.Null(copy.assignedPlayer);
        Assert.Empty(o.race.other);
        Assert.Equal(2, o.race.places.Count);
    }

    [Fact]
    public void A_copy_turns_toward_the_owner_the_short_way_round_within_one_message()
    {
        using var o = new OnlineRig(2, 2, 5);
        var copy = o.Copy("tester", 0, 0, 0, 0, 5);
        o.rig.Steps(1);
        copy.OnRemoteCall("RespawnAt", [Vector2.Zero], default);
        copy.body!.rotation = 170f;
        copy.ApplyOwnerState(Vector2.Zero, copy.body.position, -170f);
        o.rig.Steps(1);
        // One step of five toward a target 20 degrees away across the half turn, not 340 degrees back.
        Assert.InRange(MathUtil.DeltaAngle(170f, copy.body.rotation), 0f, 20.01f);
        o.rig.Steps(5);
        Assert.Equal(0f, MathUtil.DeltaAngle(copy.body.rotation, -170f), 2);
    }
}
