using System.Numerics;
using System.Text.Json;
using Kerbline.Engine;

namespace Kerbline;

/// <summary>
/// Turns the road pieces described in the content into templates of <see cref="RoadChunk"/>, registered by name
/// so the road table (and the network) finds them. A broken description is reported and skipped; the road is
/// built from what is left.
/// </summary>
public static class RoadPieces
{
    public const string piecesFile = "roadpieces.json";

    public const int groundSortingOrder = -100;
    public const int markingSortingOrder = -90;
    public const int obstacleSortingOrder = 4;
    public const int decorationSortingOrder = 20;

    private static List<RoadPieceDescription>? _descriptions;

    /// <summary>The built-in pieces, read once.</summary>
    public static IReadOnlyList<RoadPieceDescription> descriptions
    {
        get
        {
            if (_descriptions != null) return _descriptions;
            var problems = new List<ContentProblem>();
            _descriptions = Read(ContentLoader.ReadEmbedded(piecesFile), problems);
            if (problems.Count > 0) Log.Error(ContentException.Describe(problems));
            return _descriptions;
        }
    }

    /// <summary>Registers a template per built-in piece, unless that was done since the last engine reset.</summary>
    public static void EnsureRegistered()
    {
        var list = descriptions;
        if (list.Count == 0 || Template.Find(list[0].name) != null) return;
        foreach (var d in list) Template.Register(BuildTemplate(d));
    }

    /// <summary>Reads piece descriptions; every mistake goes to <paramref name="problems"/>.</summary>
    public static List<RoadPieceDescription> Read(string? text, List<ContentProblem> problems)
    {
        var result = new List<RoadPieceDescription>();
        if (text == null)
        {
            problems.Add(new ContentProblem(piecesFile, "", "", "is missing; the road has no pieces"));
            return result;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            problems.Add(new ContentProblem(piecesFile, "", "", $"is not valid JSON ({e.Message})"));
            return result;
        }
        using (doc)
        {
            var root = new JsonFields(doc.RootElement, piecesFile, "", problems);
            var pieces = root.Array("pieces", required: true);
            for (var i = 0; i < pieces.Length; i++)
            {
                var f = root.Child(pieces[i], $"pieces[{i}]");
                var d = new RoadPieceDescription
                {
                    name = f.String("name", "", required: true),
                    height = f.Float("height", 30f, required: true),
                    sideways = f.Float("sideways", 0f),
                    coinsSpawnScale = f.Float("coinsSpawnScale", 1f),
                    theme = f.String("theme", "country"),
                };
                if (d.name.Length == 0) continue;
                if (d.height <= 0f)
                {
                    f.Problem("height", "must be above 0");
                    continue;
                }
                var points = f.Array("respawnPoints");
                d.respawnPoints = new Vector3[points.Length];
                for (var p = 0; p < points.Length; p++) d.respawnPoints[p] = Point(f, points[p], "respawnPoints");
                var paths = f.Array("coinsPaths");
                d.coinsPaths = new Vector3[paths.Length][];
                for (var p = 0; p < paths.Length; p++)
                {
                    var line = paths[p].ValueKind == JsonValueKind.Array ? paths[p].EnumerateArray().ToArray() : [];
                    d.coinsPaths[p] = Array.ConvertAll(line, e => Point(f, e, "coinsPaths"));
                }
                ReadParts(f, "obstacles", d.obstacles);
                ReadParts(f, "hazards", d.hazards);
                ReadParts(f, "decorations", d.decorations);
                ReadParts(f, "markings", d.markings);
                result.Add(d);
            }
        }
        return result;
    }

    private static Vector3 Point(JsonFields f, JsonElement e, string field)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() >= 2 && e[0].TryGetSingle(out var x) && e[1].TryGetSingle(out var y))
            return new Vector3(x, y, 0f);
        f.Problem(field, "a point should be [x, y]");
        return Vector3.Zero;
    }

    private static void ReadParts(JsonFields f, string field, List<RoadPart> into)
    {
        var items = f.Array(field);
        for (var i = 0; i < items.Length; i++)
        {
            var p = f.Child(items[i], $"{f.entry}.{field}[{i}]");
            var part = new RoadPart
            {
                kind = p.String("kind", "", required: true),
                position = new Vector2(p.Float("x", 0f), p.Float("y", 0f)),
                size = new Vector2(p.Float("w", 1f), p.Float("h", 1f)),
                rotation = p.Float("rot", 0f),
                color = p.Color("color", Color.white),
                style = p.String("style", ""),
            };
            if (part.kind.Length > 0) into.Add(part);
        }
    }

    /// <summary>The template of one piece: painted ground, edges, obstacles, hazards, decoration, respawn points and item paths.</summary>
    public static Template<RoadChunk> BuildTemplate(RoadPieceDescription d) => new(d.name, chunk => Configure(chunk, d));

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
            edge.AddComponent<BoxCollider2D>().size = new Vector2(1f, d.height);
        }

        var rects = new List<RectF>(d.obstacles.Count);
        foreach (var o in d.obstacles)
        {
            var obj = new SceneObject(o.kind, root);
            obj.transform.localPosition = new Vector3(o.position, 0f);
            obj.transform.localEulerAngles = new Vector3(0f, 0f, o.rotation);
            var r = obj.AddComponent<SpriteRenderer>();
            r.sprite = RoadArt.PropSprite(o);
            r.size = RoadArt.PropDrawSize(o);
            r.sortingOrder = obstacleSortingOrder;
            if (o.kind == "cone")
            {
                obj.AddComponent<CircleCollider2D>().radius = o.size.X * 0.5f;
            }
            else obj.AddComponent<BoxCollider2D>().size = o.size;
            rects.Add(o.rect);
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
