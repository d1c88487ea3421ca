using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// One piece of road. Laid by the track builder, it strings coins and fuel cans along its item paths each
/// time it joins the road, and gives them back when it is laid aside.
/// </summary>
public class RoadChunk : Component
{
    public Vector2 size = new(0f, 30f);
    public float coinsSpawnScale = 1f;
    public Vector3[] respawnPoints = [];
    public CoinsPath[] coinsPaths = [];
    /// <summary>Solid things on the road, as local rectangles (x, y = lower left): what a driver has to steer around.</summary>
    public RectF[] obstacles = [];

    public int chunkIndex { get; set; }
    public bool isActive { get; private set; }
    public float totalItemsPathsLength { get; private set; }

    private int itemsSpawned;
    private float itemStep;
    private List<Interactable> interactables = new(0);
    private float[] _pathLengths = [];

    /// <summary>The pickups laid on this piece now, for tests and tools.</summary>
    internal IReadOnlyList<Interactable> placedInteractables => interactables;

    /// <summary>Makes room for this many pickups on the piece, before the race lays any.</summary>
    internal void ReserveItems(int count)
    {
        interactables.EnsureCapacity(count);
        transform.ReserveChildren(transform.childCount + count);
    }

    /// <summary>Once, when the piece is created: measures its item paths.</summary>
    public void Init()
    {
        interactables = new List<Interactable>(16);
        _pathLengths = new float[coinsPaths.Length];
        totalItemsPathsLength = 0f;
        for (var i = 0; i < coinsPaths.Length; i++)
        {
            _pathLengths[i] = Utils.Vector3ArrayLength(coinsPaths[i]?.points);
            totalItemsPathsLength += _pathLengths[i];
        }
    }

    /// <summary>Joins the road: shows the piece and lays out its coins and fuel cans.</summary>
    public void Activate()
    {
        isActive = true;
        sceneObject.SetActive(true);
        itemsSpawned = 0;
        var cans = GasolineInteractable.GasolineInstancesToSpawn(size.Y);
        var density = Math.Max(0, TrackManager.modeSettings.coinsDensity);
        if (cans + density == 0) return;
        itemStep = coinsSpawnScale > 0f ? 100f / (cans + density) / coinsSpawnScale : float.PositiveInfinity;
        itemsSpawned = itemStep > 0f && float.IsFinite(itemStep) ? (int)MathF.Ceiling(totalItemsPathsLength / itemStep) : 0;
        if (coinsPaths.Length == 0) return;

        var coins = itemsSpawned - cans;
        if (coins > 0) Fetch(TrackManager.coinTemplate, coins);
        Fetch(TrackManager.gasolineTemplate, cans);
        Utils.Shuffle(interactables, TrackManager.instance?.itemsRandom ?? Utils.rng);

        // More cans than item places (a short path on a thin coin density): spread everything evenly instead of
        // leaving the extra cans wherever they lay on their last piece.
        var places = itemsSpawned;
        var step = itemStep;
        if (interactables.Count > places)
        {
            places = interactables.Count;
            step = totalItemsPathsLength / places;
        }
        for (var i = 0; i < places && i < interactables.Count; i++)
            interactables[i].transform.localPosition = PointAlongPaths(step * i);
    }

    /// <summary>Leaves the road: hides the piece and gives its pickups back to the pool.</summary>
    public void Deactivate()
    {
        isActive = false;
        sceneObject.SetActive(false);
        for (var i = 0; i < interactables.Count; i++) interactables[i].BackToPool();
        interactables.Clear();
    }

    /// <summary>Puts the piece on top of <paramref name="previous"/>, or at the origin of the road.</summary>
    public void Position(RoadChunk? previous)
    {
        transform.localPosition = previous == null
            ? Vector3.Zero
            : previous.transform.localPosition + new Vector3(previous.size.X, previous.size.Y, 0f);
    }

    /// <summary>The respawn point nearest to <paramref name="to"/>; the first of equally near ones.</summary>
    public Vector3 GetClosestRespawnPoint(Vector3 to)
    {
        var origin = transform.position;
        if (respawnPoints.Length == 0) return origin;
        var best = origin + respawnPoints[0];
        var bestDistance = Vector3.Distance(best, to);
        for (var i = 1; i < respawnPoints.Length; i++)
        {
            var candidate = origin + respawnPoints[i];
            var d = Vector3.Distance(candidate, to);
            if (d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }
        return best;
    }

    private void Fetch(Template? template, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var pickup = Utils.GetInteractable(template);
            if (pickup == null) return;
            pickup.Activate();
            pickup.transform.SetParent(transform, false);
            interactables.Add(pickup);
        }
    }

    private Vector3 PointAlongPaths(float s)
    {
        var cumulative = 0f;
        for (var j = 0; j < coinsPaths.Length; j++)
        {
            var length = _pathLengths[j];
            cumulative += length;
            if (cumulative < s) continue;
            var fraction = length > 0f ? (s - (cumulative - length)) / length : 0f;
            return Utils.PointOnVector3Array(coinsPaths[j]?.points, fraction);
        }
        return Vector3.Zero;
    }
}
