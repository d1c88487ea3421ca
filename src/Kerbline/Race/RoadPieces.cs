using System.Numerics;
using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// Turns the road pieces described in the content into templates of <see cref="RoadChunk"/>, registered by name
/// so the road table (and the network) finds them. A broken description is reported and skipped; the road is
/// built from what is left.
/// </summary>
public static class RoadPieces
{
    public const string piecesFile = RoadPieceLoader.piecesFile;

    public const int groundSortingOrder = -100;
    public const int markingSortingOrder = -90;
    public const int obstacleSortingOrder = 4;
    public const int decorationSortingOrder = 20;

    /// <summary>The built-in pieces, read once.</summary>
    public static IReadOnlyList<RoadPieceDescription> descriptions => RoadPieceLoader.descriptions;

    /// <summary>Registers a template per built-in piece, unless that was done since the last engine reset.</summary>
    public static void EnsureRegistered()
    {
        var list = descriptions;
        if (list.Count == 0 || Template.Find(list[0].name) != null) return;
        foreach (var d in list) Template.Register(BuildTemplate(d));
    }

    /// <summary>Reads piece descriptions; every mistake goes to <paramref name="problems"/>.</summary>
    public static List<RoadPieceDescription> Read(string? text, List<ContentProblem> problems) => RoadPieceLoader.Read(text, problems);

    /// <summary>The template of one piece: painted ground, edges, obstacles, hazards, decoration, respawn points and item paths.</summary>
    public static Template<RoadChunk> BuildTemplate(RoadPieceDescription d) => new(d.name, chunk => Configure(chunk, d));

    private static readonly RoadPropPhysics Solid = new();

    /// <summary>How a kind of road thing meets a car; a kind the content does not list is solid.</summary>
    public static RoadPropPhysics Physics(string kind) =>
        RoadPieceLoader.props.TryGetValue(kind, out var p) ? p : Solid;

    private static void ApplySurface(Collider2D shape, RoadPropPhysics physics)
    {
        shape.friction = physics.friction;
        shape.bounciness = physics.bounciness;
    }

    private static CircleCollider2D SetRadius(CircleCollider2D c, float radius)
    {
        c.radius = radius;
        return c;
    }

    private static BoxCollider2D SetSize(BoxCollider2D c, Vector2 size)
    {
        c.size = size;
        return c;
    }

    /// <summary>One obstacle: its picture and its shape, a body of its own when it is light enough to knock aside.</summary>
    public static SceneObject BuildProp(RoadPart o, Transform? parent)
    {
        var obj = new SceneObject(o.kind, parent, active: false);
        obj.transform.localPosition = new Vector3(o.position, 0f);
        obj.transform.localEulerAngles = new Vector3(0f, 0f, o.rotation);
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = RoadArt.PropSprite(o);
        r.size = RoadArt.PropDrawSize(o);
        r.sortingOrder = obstacleSortingOrder;
        var physics = Physics(o.kind);
        if (physics.light)
        {
            // Standing until a car knocks it aside: a body of its own, light enough never to hold a car up.
            var body = obj.AddComponent<Rigidbody2D>();
            body.bodyType = RigidbodyType2D.Dynamic;
            body.mass = physics.mass;
            body.drag = physics.drag;
            body.angularDrag = physics.drag;
            var prop = obj.AddComponent<LightProp>();
            prop.restPosition = new Vector3(o.position, 0f);
            prop.restRotation = o.rotation;
        }
        Collider2D shape;
        if (o.kind == "cone") shape = SetRadius(obj.AddComponent<CircleCollider2D>(), o.size.X * 0.5f);
        else shape = SetSize(obj.AddComponent<BoxCollider2D>(), o.size);
        ApplySurface(shape, physics);
        obj.SetActive(true);
        return obj;
    }

    private static void Configure(RoadChunk chunk, RoadPieceDescription d)
    {
        chunk.size = new Vector2(d.sideways, d.height);
        chunk.coinsSpawnScale = d.coinsSpawnScale;
        chunk.respawnPoints = d.respawnPoints;
        chunk.coinsPaths = Array.ConvertAll(d.coinsPaths, p => new CoinsPath(p));

        var root = chunk.transform;
        var ground = new SceneObject("Ground", root);
        ground.transform.localPosition = new Vector3(0f, d.height * 0.5f, 0f);
        var g = ground.AddComponent<SpriteRenderer>();
        g.sprite = RoadArt.GroundSprite(d);
        g.size = new Vector2(RoadPieceDescription.groundHalfWidth * 2f, d.height);
        g.sortingOrder = groundSortingOrder;

        // The kerbs hold the cars on the asphalt: a glancing scrape, never a wall met head-on.
        for (var side = -1; side <= 1; side += 2)
        {
            var edge = new SceneObject(side < 0 ? "EdgeLeft" : "EdgeRight", root);
            edge.transform.localPosition = new Vector3(side * (RoadPieceDescription.roadHalfWidth + 0.5f), d.height * 0.5f, 0f);
            var kerb = edge.AddComponent<BoxCollider2D>();
            kerb.size = new Vector2(1f, d.height);
            ApplySurface(kerb, Physics("kerb"));
            edge.AddComponent<RoadEdge>().inward = new Vector2(-side, 0f);
        }

        var rects = new List<RectF>(d.obstacles.Count);
        foreach (var o in d.obstacles)
        {
            BuildProp(o, root);
            // Only what stays put is something a driver must steer around.
            if (!Physics(o.kind).light) rects.Add(o.rect);
        }
        chunk.obstacles = rects.ToArray();

        foreach (var h in d.hazards)
        {
            var obj = new SceneObject(h.kind, root, active: true);
            obj.transform.localPosition = new Vector3(h.position, 0f);
            obj.transform.localEulerAngles = new Vector3(0f, 0f, h.rotation);
            var patch = obj.AddComponent<WheelEffectInteractable>();
            if (h.kind == "oil") PickupTemplates.ConfigureOil(patch, h.size.X * 0.5f);
            else PickupTemplates.ConfigureBrokenRoad(patch, h.size);
        }

        foreach (var p in d.decorations)
        {
            var obj = new SceneObject(p.kind, root);
            obj.transform.localPosition = new Vector3(p.position, 0f);
            obj.transform.localEulerAngles = new Vector3(0f, 0f, p.rotation);
            var r = obj.AddComponent<SpriteRenderer>();
            r.sprite = RoadArt.PropSprite(p);
            r.size = RoadArt.PropDrawSize(p);
            r.sortingOrder = decorationSortingOrder + (p.kind == "building" ? 1 : 0);
        }
    }
}
