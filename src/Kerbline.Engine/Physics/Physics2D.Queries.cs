using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using NVec = System.Numerics.Vector2;

namespace Kerbline.Engine;

// Ray casts and overlap tests. The library calls back per fixture; the state of the query in progress lives in
// static fields so no closure is made per call. Queries are main-thread only, like everything else here.
public static partial class Physics2D
{
    private const float MAX_CAST = 100_000f;

    private static readonly RayCastReportFixtureDelegate RayClosest = OnRayClosest;
    private static readonly RayCastReportFixtureDelegate RayAll = OnRayAll;
    private static readonly QueryReportFixtureDelegate OverlapReport = OnOverlap;
    private static readonly CircleShape QueryCircle = new(0.5f, 1f);
    // The boxes of recent sizes: callers that look with a few sizes in turn (the autopilot's road survey and
    // its boost checks) find theirs ready. A size not among them is written over the oldest box's corners: the
    // library would build a new shape for it (a convex hull, lists and all).
    private const int QueryBoxCount = 8;
    private static readonly PolygonShape[] QueryBoxes = NewQueryBoxes();
    private static readonly NVec[] QueryBoxSizes = new NVec[QueryBoxCount];

    private static PolygonShape[] NewQueryBoxes()
    {
        var boxes = new PolygonShape[QueryBoxCount];
        for (var i = 0; i < boxes.Length; i++) boxes[i] = new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f), 1f);
        return boxes;
    }
    private static int _nextQueryBox;
    private static readonly List<Collider2D> OverlapList = new();

    private static int _mask;
    private static bool _hitTriggers;
    private static NVec _rayOrigin;
    private static float _rayLength;
    private static RaycastHit2D _closest;
    private static RaycastHit2D[]? _rayResults;
    private static int _rayCount;
    private static Shape _queryShape = QueryCircle;
    private static ATransform _queryXf;
    private static Collider2D[]? _overlapResults;
    private static int _overlapCount;
    private static bool _overlapFirstOnly;

    private static bool Passes(Fixture f, out Collider2D collider)
    {
        collider = null!;
        if (f.Tag is not Collider2D c || c.destroyed) return false;
        if (c.isTrigger && !_hitTriggers) return false;
        if ((_mask & (1 << LayerOf(c))) == 0) return false;
        collider = c;
        return true;
    }

    /// <summary>
    /// The first collider along the ray. Colliders that contain the origin are not reported, so a car can cast
    /// from its own centre. Triggers count only when <see cref="queriesHitTriggers"/> is set.
    /// </summary>
    public static RaycastHit2D Raycast(NVec origin, NVec direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.ALL)
    {
        _closest = default;
        if (!PrepareRay(origin, direction, distance, layerMask, out var end)) return default;
        world.RayCast(RayClosest, origin.ToA(), end);
        return _closest;
    }

    /// <summary>All colliders along the ray, nearest first, into <paramref name="results"/>; returns how many.</summary>
    public static int RaycastNonAlloc(NVec origin, NVec direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = LayerMask.ALL)
    {
        _rayCount = 0;
        if (results.Length == 0 || !PrepareRay(origin, direction, distance, layerMask, out var end)) return 0;
        _rayResults = results;
        world.RayCast(RayAll, origin.ToA(), end);
        _rayResults = null;
        // Insertion sort: a handful of hits, and no comparer allocation.
        for (var i = 1; i < _rayCount; i++)
        {
            var h = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].fraction > h.fraction)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = h;
        }
        return _rayCount;
    }

    private static bool PrepareRay(NVec origin, NVec direction, float distance, int layerMask, out AVec end)
    {
        end = default;
        var len = direction.Length();
        if (len < 1e-9f || !(distance > 0f)) return false;
        _rayLength = MathF.Min(distance, MAX_CAST);
        _rayOrigin = origin;
        _mask = layerMask;
        _hitTriggers = queriesHitTriggers;
        end = (origin + direction / len * _rayLength).ToA();
        return true;
    }

    private static RaycastHit2D MakeHit(Collider2D c, AVec point, AVec normal, float fraction) => new()
    {
        collider = c,
        point = point.ToN(),
        normal = normal.ToN(),
        fraction = fraction,
        distance = fraction * _rayLength,
    };

    private static float OnRayClosest(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Passes(f, out var c)) return -1f;
        _closest = MakeHit(c, point, normal, fraction);
        return fraction;
    }

    private static float OnRayAll(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Passes(f, out var c)) return -1f;
        var results = _rayResults!;
        // A concave polygon is several pieces; report each collider once, at its nearest piece.
        for (var i = 0; i < _rayCount; i++)
        {
            if (results[i].collider != c) continue;
            if (fraction < results[i].fraction) results[i] = MakeHit(c, point, normal, fraction);
            return 1f;
        }
        if (_rayCount < results.Length) results[_rayCount++] = MakeHit(c, point, normal, fraction);
        return _rayCount < results.Length ? 1f : 0f;
    }

    // ---- overlaps ----

    /// <summary>A collider overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(NVec point, float radius, int layerMask = LayerMask.ALL)
    {
        PrepareCircle(point, radius, layerMask);
        return OverlapFirst();
    }

    /// <summary>The colliders overlapping the circle, into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapCircleNonAlloc(NVec point, float radius, Collider2D[] results, int layerMask = LayerMask.ALL)
    {
        PrepareCircle(point, radius, layerMask);
        return OverlapInto(results);
    }

    public static int OverlapBoxNonAlloc(NVec point, NVec size, float angle, Collider2D[] results, int layerMask = LayerMask.ALL)
    {
        PrepareBox(point, size, angle, layerMask);
        return OverlapInto(results);
    }

    public static Collider2D[] OverlapBoxAll(NVec point, NVec size, float angle = 0f, int layerMask = LayerMask.ALL)
    {
        PrepareBox(point, size, angle, layerMask);
        return OverlapAll();
    }

    /// <summary>A collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(NVec point, int layerMask = LayerMask.ALL) =>
        OverlapCircle(point, 1e-4f, layerMask);

    private static void PrepareCircle(NVec point, float radius, int layerMask)
    {
        var r = MathF.Max(radius, 1e-4f);
        if (QueryCircle.Radius != r) QueryCircle.Radius = r;
        _queryShape = QueryCircle;
        _queryXf = new ATransform(point.ToA(), 0f);
        _mask = layerMask;
        _hitTriggers = queriesHitTriggers;
    }

    private static void PrepareBox(NVec point, NVec size, float angle, int layerMask)
    {
        var s = new NVec(MathF.Max(MathF.Abs(size.X), 1e-4f), MathF.Max(MathF.Abs(size.Y), 1e-4f));
        _queryShape = QueryBox(s);
        _queryXf = new ATransform(point.ToA(), angle * MathUtil.Deg2Rad);
        _mask = layerMask;
        _hitTriggers = queriesHitTriggers;
    }

    private static PolygonShape QueryBox(NVec size)
    {
        for (var i = 0; i < QueryBoxCount; i++)
            if (QueryBoxSizes[i] == size) return QueryBoxes[i];
        var slot = _nextQueryBox;
        _nextQueryBox = (slot + 1) % QueryBoxCount;
        var box = QueryBoxes[slot];
        // Each corner keeps its place in the outline and its side of the centre, so the edges' normals still hold.
        var corners = box.Vertices;
        for (var i = 0; i < corners.Count; i++)
        {
            var c = corners[i];
            corners[i] = new AVec(MathF.CopySign(size.X * 0.5f, c.X), MathF.CopySign(size.Y * 0.5f, c.Y));
        }
        QueryBoxSizes[slot] = size;
        return box;
    }

    private static Collider2D? OverlapFirst()
    {
        _overlapFirstOnly = true;
        _overlapResults = null;
        OverlapList.Clear();
        RunOverlap();
        var found = OverlapList.Count > 0 ? OverlapList[0] : null;
        OverlapList.Clear();
        return found;
    }

    private static int OverlapInto(Collider2D[] results)
    {
        _overlapFirstOnly = false;
        _overlapResults = results;
        _overlapCount = 0;
        if (results.Length > 0) RunOverlap();
        _overlapResults = null;
        return _overlapCount;
    }

    private static Collider2D[] OverlapAll()
    {
        _overlapFirstOnly = false;
        _overlapResults = null;
        OverlapList.Clear();
        RunOverlap();
        var arr = OverlapList.ToArray();
        OverlapList.Clear();
        return arr;
    }

    private static void RunOverlap()
    {
        _queryShape.ComputeAABB(out AABB box, ref _queryXf, 0);
        world.QueryAABB(OverlapReport, ref box);
    }

    private static bool OnOverlap(Fixture f)
    {
        if (!Passes(f, out var c)) return true;
        f.Body.GetTransform(out ATransform xf);
        if (!Touches(f.Shape, ref xf)) return true;
        if (_overlapResults != null)
        {
            for (var i = 0; i < _overlapCount; i++)
                if (_overlapResults[i] == c) return true;
            _overlapResults[_overlapCount++] = c;
            return _overlapCount < _overlapResults.Length;
        }
        if (!OverlapList.Contains(c)) OverlapList.Add(c);
        return !_overlapFirstOnly;
    }

    // The library's general overlap test makes garbage per call; the manifold routines the solver uses do not.
    private static bool Touches(Shape shape, ref ATransform xf)
    {
        var m = default(Manifold);
        if (_queryShape is CircleShape qc)
        {
            if (shape is CircleShape c) Collision.CollideCircles(ref m, qc, ref _queryXf, c, ref xf);
            else if (shape is PolygonShape p) Collision.CollidePolygonAndCircle(ref m, p, ref xf, qc, ref _queryXf);
            else return Collision.TestOverlap(_queryShape, 0, shape, 0, ref _queryXf, ref xf);
        }
        else
        {
            var qp = (PolygonShape)_queryShape;
            if (shape is CircleShape c) Collision.CollidePolygonAndCircle(ref m, qp, ref _queryXf, c, ref xf);
            else if (shape is PolygonShape p) Collision.CollidePolygons(ref m, qp, ref _queryXf, p, ref xf);
            else return Collision.TestOverlap(_queryShape, 0, shape, 0, ref _queryXf, ref xf);
        }
        return m.PointCount > 0;
    }

    internal static bool IsTouchingLayers(Collider2D c, int layerMask) => ContactTracker.IsTouching(c, layerMask);
}
