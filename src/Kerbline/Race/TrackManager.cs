using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// Lays the road as a column of pooled pieces, upwards, in a short window around the cars. Regular pieces are
/// drawn from a weighted list with a random state of the track's own, so every player given the same seed and
/// content builds the same road whatever else draws from the shared generator.
/// </summary>
public class TrackManager : Component, IVehicleTrack
{
    public const int START_CHUNK = -2;
    public const int END_CHUNK = -3;
    public const int RANDOM_CHUNK = -1;

    public static TrackManager? instance { get; private set; }
    /// <summary>Seed of the next track; −1 draws one.</summary>
    public static int nextSeed = -1;
    /// <summary>
    /// The room of an online race, handed over by the scene builder: an online road grows only while this client
    /// is in it. None (no room to be in, or a test's own track) counts as in its room.
    /// </summary>
    public IRoomConnection? room;

    /// <summary>No seed drawn for the next road, as a new process starts.</summary>
    internal static void ResetForNewProcess() => nextSeed = -1;

    /// <summary>The run's link, through which cars find this road; handed over by the scene's builder.</summary>
    public VehicleRaceLink? raceLink;

    public int chunksAtATime = 5;
    public Transform? chunksParent { get; set; }

    public bool DropOilSpill(VehicleController owner, Vector3 position) => OilSpatInteractable.Drop(owner, position, chunksParent);
    /// <summary>Road content; empty means the game manager's.</summary>
    public RoadChunksDataHolder? roadData;
    /// <summary>Pickup templates; empty means the game manager's.</summary>
    public Template? coinPrefab;
    public Template? gasolinePrefab;

    public int trackSeed { get; private set; }

    // Enough for any online road; an endless run stops recording rather than grow the list mid-race.
    private readonly List<int> _laid = new(1024);

    /// <summary>The pieces laid on this road, in order, by kind (the first 1,024): the same list on every client of a seed.</summary>
    public IReadOnlyList<int> laidPieces => _laid;

    private Queue<RoadChunk> trackQueue = new();
    private Dictionary<int, List<RoadChunk>> chunksPool = new();
    private List<int> probabilitiesList = new();
    private float scrolledBy;
    private bool endSpawned;
    private RoadChunk? firstChunk;
    private GameRandomState trackSeedState;
    private int _distinctTypes;
    private Template? _startTemplate;
    private Template? _endTemplate;
    private bool _warnedSettings;

    /// <summary>The pieces on the road now, oldest first (for the autopilot and tests).</summary>
    public IEnumerable<RoadChunk> activeChunks => trackQueue;
    internal Queue<RoadChunk> queue => trackQueue;
    internal RoadChunk? frontChunk => firstChunk;
    internal bool endChunkSpawned => endSpawned;

    /// <summary>The mode settings items are laid with: the race's, or the defaults before a race has chosen.</summary>
    internal static ModeSettings modeSettings
    {
        get
        {
            var s = GameSceneManager.instance?.selectedModeSettings;
            if (s != null) return s;
            if (instance != null && !instance._warnedSettings)
            {
                instance._warnedSettings = true;
                Log.Warning("Road items laid before the race chose its mode settings; using the defaults");
            }
            return DefaultSettings;
        }
    }

    private static readonly ModeSettings DefaultSettings = ModeSettings._default();

    internal static Template? coinTemplate => instance?.coinPrefab ?? GameManager.instance?.coinPrefab;
    internal static Template? gasolineTemplate => instance?.gasolinePrefab ?? GameManager.instance?.gasolinePrefab;

    private RoadChunksDataHolder content => roadData ?? GameManager.instance?.roadData ?? EmptyRoads;
    private static readonly RoadChunksDataHolder EmptyRoads = new();

    /// <summary>The generator that shuffles each piece's pickups; seeded from the road's seed.</summary>
    internal GameRandom itemsRandom { get; private set; } = new(0);

    protected override void Awake()
    {
        instance = this;
        // Cars ask the road where to respawn through the link, so they run without a track in tests.
        if (raceLink != null) raceLink.track = this;
        trackQueue = new Queue<RoadChunk>(Math.Max(chunksAtATime, 1) * 2);
        chunksPool = new Dictionary<int, List<RoadChunk>>();
        probabilitiesList = new List<int>();
        trackSeed = nextSeed == -1 ? GameRandom.shared.Range(0, int.MaxValue) : nextSeed;
        nextSeed = -1;
        GameRandom.InitState(trackSeed);
        // Which item places get fuel cans is drawn from the road's own generator: sounds and effects draw from the
        // shared one at moments that depend on the frame rate, and a replayed run must find its cans where they were.
        itemsRandom = new GameRandom(trackSeed ^ 0x5eed1);
        RoadPieces.EnsureRegistered();
        trackSeedState = GameRandom.shared.state;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (raceLink != null && raceLink.track == this) raceLink.track = null;
    }

    protected override void Start()
    {
        if (chunksParent == null) chunksParent = transform;
        GenChunksPool();
        PrewarmPickups();
        // The respawn lane's query shape is made now, not at the race's first crash.
        LaneIsClear(Vector3.Zero);
        AddChunk(START_CHUNK);
        for (var i = 1; i < chunksAtATime; i++) AddChunk(RANDOM_CHUNK);
    }

    private void GenChunksPool()
    {
        var data = content;
        var starts = data.startChunks;
        var ends = data.endChunks;
        chunksPool[START_CHUNK] = new List<RoadChunk>(1);
        if (starts.Length > 0)
        {
            _startTemplate = starts[GameRandom.shared.Range(0, starts.Length)];
            GenChunk(_startTemplate, START_CHUNK);
        }
        else Log.Error("The road content has no start piece; the road opens with a regular one");
        chunksPool[END_CHUNK] = new List<RoadChunk>(1);
        if (ends.Length > 0)
        {
            _endTemplate = ends[GameRandom.shared.Range(0, ends.Length)];
            GenChunk(_endTemplate, END_CHUNK);
        }
        var copies = (int)MathF.Ceiling(chunksAtATime * 0.5f);
        var seen = new HashSet<int>();
        for (var k = 0; k < data.chunks.Length; k++)
        {
            var entry = data.chunks[k];
            chunksPool[k] = new List<RoadChunk>(copies + 1);
            var template = entry.roadChunkPrefab;
            if (template == null)
            {
                Log.Error($"Road piece {k} ('{entry.roadChunkPrefabName}') has no template; it is never drawn");
                continue;
            }
            for (var c = 0; c < copies; c++) GenChunk(template, k);
            for (var p = 0; p < entry.probability; p++) probabilitiesList.Add(k);
            if (entry.probability > 0) seen.Add(k);
        }
        _distinctTypes = seen.Count;
        if (probabilitiesList.Count == 0) Log.Error("The road content has no regular piece with a weight; the road ends after its start");
    }

    /// <summary>
    /// Builds, before the race, as many coins and fuel cans as the road can show at once (the fullest piece on
    /// every place of the road, and one more piece while the next is laid), so laying the road never builds one.
    /// </summary>
    private void PrewarmPickups()
    {
        var settings = modeSettings;
        var density = Math.Max(0, settings.coinsDensity);
        var every = settings.gasolineEvery;
        int coins = 0, cans = 0;
        foreach (var (_, list) in chunksPool)
        {
            if (list.Count == 0 || list[0].coinsPaths.Length == 0) continue;
            var piece = list[0];
            var mostCans = every > 0f && float.IsFinite(every) ? (int)(Math.Max(0f, piece.size.Y) / every) + 1 : 0;
            var items = piece.coinsSpawnScale > 0f && float.IsFinite(piece.totalItemsPathsLength)
                ? (int)MathF.Ceiling(piece.totalItemsPathsLength * (mostCans + density) * piece.coinsSpawnScale / 100f) : 0;
            coins = Math.Max(coins, Math.Max(0, items));
            cans = Math.Max(cans, mostCans);
        }
        var places = Math.Max(chunksAtATime, 1) + 1;
        // A piece of road is never longer than this many pickups; a broken content value must not build millions.
        const int mostPerPiece = 256;
        coins = Math.Min(coins, mostPerPiece) * places;
        cans = Math.Min(cans, mostPerPiece) * places;
        Prewarm(coinTemplate, coins);
        Prewarm(gasolineTemplate, cans);
        // A pickup stays a child of the piece it last lay on, so any piece may come to hold all of them.
        foreach (var (_, list) in chunksPool)
            for (var i = 0; i < list.Count; i++) list[i].ReserveItems(coins + cans);
    }

    private static readonly List<Interactable> Prewarmed = new();

    private static void Prewarm(Template? template, int count)
    {
        if (template == null || count <= 0) return;
        for (var i = 0; i < count; i++)
        {
            var pickup = Utils.GetInteractable(template);
            if (pickup == null) break;
            Prewarmed.Add(pickup);
        }
        for (var i = 0; i < Prewarmed.Count; i++) Prewarmed[i].BackToPool();
        Prewarmed.Clear();
    }

    private RoadChunk? GenChunk(Template template, int index)
    {
        if (template.InstantiateUntyped(chunksParent) is not RoadChunk chunk)
        {
            Log.Error($"Template '{template.name}' does not build a road piece");
            return null;
        }
        chunk.chunkIndex = index;
        chunk.Init();
        chunk.Deactivate();
        chunksPool[index].Add(chunk);
        return chunk;
    }

    /// <summary>Lays one piece at the front: −2 the start piece, −3 the end piece, anything else a drawn regular piece.</summary>
    public void AddChunk(int chunkIndex)
    {
        var index = chunkIndex;
        if (chunkIndex >= RANDOM_CHUNK)
        {
            if (probabilitiesList.Count == 0) return;
            index = DrawRegular();
        }
        else if (chunkIndex != START_CHUNK && chunkIndex != END_CHUNK)
        {
            Log.Warning($"AddChunk({chunkIndex}): no such piece kind");
            return;
        }
        if (!chunksPool.TryGetValue(index, out var list)) return;
        RoadChunk? chunk = null;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].isActive) continue;
            chunk = list[i];
            break;
        }
        if (chunk == null)
        {
            var template = index switch
            {
                START_CHUNK => _startTemplate,
                END_CHUNK => _endTemplate,
                _ => content.chunks[index].roadChunkPrefab,
            };
            if (template == null) return;
            chunk = GenChunk(template, index);
            if (chunk == null) return;
        }
        chunk.Position(firstChunk);
        chunk.Activate();
        if (_laid.Count < _laid.Capacity) _laid.Add(index);
        trackQueue.Enqueue(chunk);
        firstChunk = chunk;
    }

    private int DrawRegular()
    {
        var shared = GameRandom.shared;
        var saved = shared.state;
        shared.state = trackSeedState;
        var index = probabilitiesList[shared.Range(0, probabilitiesList.Count)];
        // Never the same type twice running while another can be drawn, so two types alternate whatever their weights.
        if (firstChunk != null && _distinctTypes > 1)
        {
            while (index == firstChunk.chunkIndex) index = probabilitiesList[shared.Range(0, probabilitiesList.Count)];
        }
        trackSeedState = shared.state;
        shared.state = saved;
        return index;
    }

    protected override void Update()
    {
        var race = GameSceneManager.instance;
        if (race == null || trackQueue.Count == 0) return;
        if (modeSettings.mode == GameMode.MULTIPLAYER && (room?.inRoom ?? true)) ScrollMultiplayer(race);
    }

    // A distance run's road moves on in physics steps: pieces and their pickups join the world at the same step
    // whatever the frame rate, so a run replayed from its inputs meets the same road.
    protected override void FixedUpdate()
    {
        var race = GameSceneManager.instance;
        if (race == null || trackQueue.Count == 0) return;
        if (modeSettings.mode == GameMode.DISTANCE_RACE) ScrollDistanceRace(race);
    }

    private void ScrollDistanceRace(GameSceneManager race)
    {
        var car = race.playerVehicle;
        if (car == null) return;
        var oldest = trackQueue.Peek();
        if (car.transform.position.Y - scrolledBy <= oldest.size.Y + keepBehind) return;
        AddChunk(RANDOM_CHUNK);
        scrolledBy += oldest.size.Y;
        trackQueue.Dequeue().Deactivate();
    }

    private void ScrollMultiplayer(GameSceneManager race)
    {
        var leader = race.first;
        var front = firstChunk;
        if (leader != null && front != null && leader.transform.position.Y - scrolledBy > front.size.Y)
        {
            var frontTop = front.transform.position.Y + front.size.Y;
            if (race.multiplayerGameTrackLength <= frontTop && !endSpawned)
            {
                endSpawned = true;
                AddChunk(END_CHUNK);
                if (firstChunk != null && firstChunk.chunkIndex == END_CHUNK)
                    race.multiplayerGameTrackLength = firstChunk.transform.position.Y;
            }
            else AddChunk(RANDOM_CHUNK);
            scrolledBy += front.size.Y;
        }
        var last = race.last;
        if (last == null || trackQueue.Count <= chunksAtATime) return;
        var oldest = trackQueue.Peek();
        var parentY = chunksParent != null ? chunksParent.position.Y : 0f;
        if (last.transform.position.Y + parentY > oldest.transform.position.Y + oldest.size.Y)
            trackQueue.Dequeue().Deactivate();
    }

    /// <summary>The respawn point nearest to <paramref name="to"/> over the pieces on the road; the first of equally near ones.</summary>
    public Vector3 ClosestRespawnPoint(Vector3 to)
    {
        // Asked before the road exists: there is no better place than where the car is.
        if (trackQueue.Count == 0) return to;
        var best = trackQueue.Peek().GetClosestRespawnPoint(to);
        var bestDistance = Vector3.Distance(best, to);
        foreach (var chunk in trackQueue)
        {
            var p = chunk.GetClosestRespawnPoint(to);
            var d = Vector3.Distance(p, to);
            if (d < bestDistance)
            {
                best = p;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Clear road asked of a respawn point: a little behind the car and at least this far ahead of it.</summary>
    public const float respawnClearBehind = 2f;
    public const float respawnClearAhead = 20f;
    /// <summary>Width of the lane that must be clear: the car and a hand's breadth either side.</summary>
    public const float respawnClearWidth = 2f;
    /// <summary>How far past the spot where a car came to grief its lane must be clear: what it hit stands there.</summary>
    public const float respawnClearPastStop = 3f;
    /// <summary>Road the view shows below the car; a respawn point nearer the road's first piece would show the verge.</summary>
    public const float viewBelowCar = 7f;

    /// <summary>
    /// Road kept behind the car before a piece is taken away, on top of the road laid below the start: a crash
    /// throws the car back down the road (a boosted one by several lengths) and the view goes with it.
    /// </summary>
    public float keepBehind = 12f;

    private readonly Collider2D[] _respawnHits = new Collider2D[16];

    /// <summary>
    /// The nearest respawn point whose lane is clear for <paramref name="clearAhead"/> units and, when the car came
    /// to grief in that lane further up (<paramref name="stoppedAt"/>), clear past that spot too: a car that does
    /// not steer is never sent back into what stopped it. Failing that, the nearest point clear for
    /// <paramref name="clearAhead"/>; failing that, the nearest point at all.
    /// </summary>
    public Vector3 ClearRespawnPoint(Vector3 to, float clearAhead, Vector2? stoppedAt)
    {
        if (trackQueue.Count == 0) return to;
        clearAhead = MathF.Max(clearAhead, respawnClearAhead);
        if (stoppedAt is { } stop && NearestClear(to, clearAhead, stop, out var past)) return past;
        if (NearestClear(to, clearAhead, null, out var clear)) return clear;
        return ClosestRespawnPoint(to);
    }

    private bool NearestClear(Vector3 to, float clearAhead, Vector2? stoppedAt, out Vector3 best)
    {
        var roadBottom = trackQueue.Peek().transform.position.Y;
        var found = false;
        best = Vector3.Zero;
        var bestDistance = float.PositiveInfinity;
        foreach (var chunk in trackQueue)
        {
            var origin = chunk.transform.position;
            var points = chunk.respawnPoints;
            for (var i = 0; i < points.Length; i++)
            {
                var p = origin + points[i];
                var d = Vector3.Distance(p, to);
                if (d >= bestDistance || p.Y < roadBottom + viewBelowCar) continue;
                var ahead = clearAhead;
                if (stoppedAt is { } stop && stop.Y > p.Y && MathF.Abs(stop.X - p.X) < respawnClearWidth)
                    ahead = MathF.Max(ahead, stop.Y - p.Y + respawnClearPastStop);
                if (!LaneIsClear(p, ahead)) continue;
                best = p;
                bestDistance = d;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Whether the lane ahead of a point holds nothing that stands in the road: no solid thing, no standing cone.</summary>
    public bool LaneIsClear(Vector3 p, float ahead = respawnClearAhead)
    {
        var length = respawnClearBehind + ahead;
        var centre = new Vector2(p.X, p.Y - respawnClearBehind + length * 0.5f);
        var n = Physics2D.OverlapBoxNonAlloc(centre, new Vector2(respawnClearWidth, length), 0f, _respawnHits, 1 << Layers.DEFAULT);
        var clear = true;
        for (var i = 0; i < n; i++)
        {
            var c = _respawnHits[i];
            if (c.isTrigger) continue;
            // Cars move off; a standing cone would only be hit again the moment the grace ends.
            var body = c.attachedRigidbody;
            if (body != null && body.bodyType == RigidbodyType2D.Dynamic && c.GetComponent<LightProp>() == null) continue;
            clear = false;
            break;
        }
        Array.Clear(_respawnHits, 0, n);
        return clear;
    }
}
