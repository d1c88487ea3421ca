/*
 * Turns the embedded road JSON into two cached tables: the piece descriptions and the physics of
 * each kind of prop. Each property reads and parses the text on first use, keeps the result and
 * logs the collected problems together. Read and ReadProps do the parsing without touching the
 * caches, adding mistakes to the caller's list instead of stopping at the first. Small mistakes
 * are replaced by a default, while a piece, part or prop without its essential fields is left out.
 */
using System.Numerics;
using System.Text.Json;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Content;

/// <summary>Reads the road pieces that the content describes; a broken description is reported and skipped.</summary>
public static class RoadPieceLoader
{
    public const string piecesFile = "roadpieces.json";
    public const float maxCoinsSpawnScale = 10f;

    private static List<RoadPieceDescription>? _descriptions;

    /// <summary>The built-in pieces, read once.</summary>
    public static IReadOnlyList<RoadPieceDescription> descriptions
    {
        get
        {
            if (_descriptions != null) return _descriptions;
            var problems = new List<ContentProblem>();
            // The result is kept even when there were problems, so a faulty file is logged once
            // and what could be read stays in use.
            _descriptions = Read(ContentLoader.ReadEmbedded(piecesFile), problems);
            if (problems.Count > 0) Log.Error(ContentException.Describe(problems));
            return _descriptions;
        }
    }

    /// <summary>Reads piece descriptions; every mistake goes to <paramref name="problems"/>.</summary>
    public static List<RoadPieceDescription> Read(string? text, List<ContentProblem> problems)
    {
        var result = new List<RoadPieceDescription>();
        if (text == null)
        {
            // A null text means the file was not found. The caller gets an empty list, never null.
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
        // The elements are views into the document, so everything must be copied into descriptions
        // before it is disposed at the end of this block.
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
                // A piece without a name is dropped before its other values are checked; RoadArt
                // uses the name as the key of the ground picture.
                if (d.name.Length == 0) continue;
                // Written as a negated range so that NaN, for which both comparisons are false, is
                // refused too. Values such as -1 or 10.5 become 1 and the piece is kept.
                if (!(d.coinsSpawnScale >= 0f && d.coinsSpawnScale <= maxCoinsSpawnScale))
                {
                    // Each coin is an object on the road: thousands on one piece would stall the race.
                    f.Problem("coinsSpawnScale", $"should be from 0 to {maxCoinsSpawnScale}; using 1");
                    d.coinsSpawnScale = 1f;
                }
                // Unlike the coin scale, a bad height has no usable fallback here, so the whole
                // piece is left out. RoadArt derives the picture's rows from it.
                if (d.height <= 0f)
                {
                    f.Problem("height", "must be above 0");
                    continue;
                }
                var points = f.Array("respawnPoints");
                d.respawnPoints = new Vector3[points.Length];
                // A malformed point is reported and becomes the origin, so the array keeps its
                // length and the later points keep their index.
                for (var p = 0; p < points.Length; p++) d.respawnPoints[p] = Point(f, points[p], "respawnPoints");
                var paths = f.Array("coinsPaths");
                d.coinsPaths = new Vector3[paths.Length][];
                for (var p = 0; p < paths.Length; p++)
                {
                    // An entry that is not an array becomes an empty path, which keeps the other
                    // paths at their places.
                    var line = paths[p].ValueKind == JsonValueKind.Array ? paths[p].EnumerateArray().ToArray() : [];
                    d.coinsPaths[p] = Array.ConvertAll(line, e => Point(f, e, "coinsPaths"));
                }
                ReadParts(f, "obstacles", d.obstacles);
                ReadParts(f, "hazards", d.hazards);
                ReadParts(f, "decorations", d.decorations);
                ReadParts(f, "markings", d.markings);
                // Only here does the piece join the result, so a continue above leaves nothing
                // half read in the list.
                result.Add(d);
            }
        }
        return result;
    }

    /// <summary>
    /// Filled separately from the descriptions, although both come from the same file; asking for
    /// one does not load the other.
    /// </summary>
    private static Dictionary<string, RoadPropPhysics>? _props;

    /// <summary>How each kind of road thing (and "kerb") meets a car, by kind; read once.</summary>
    public static IReadOnlyDictionary<string, RoadPropPhysics> props
    {
        get
        {
            if (_props != null) return _props;
            var problems = new List<ContentProblem>();
            _props = ReadProps(ContentLoader.ReadEmbedded(piecesFile), problems);
            if (problems.Count > 0) Log.Error(ContentException.Describe(problems));
            return _props;
        }
    }

    /// <summary>Reads the "props" table; a kind left out is solid with the standard friction.</summary>
    public static Dictionary<string, RoadPropPhysics> ReadProps(string? text, List<ContentProblem> problems)
    {
        var result = new Dictionary<string, RoadPropPhysics>(StringComparer.Ordinal);
        // No problem is added for a missing file, because Read already reports it; all kinds are
        // then simply absent from the table.
        if (text == null) return result;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = new JsonFields(doc.RootElement, piecesFile, "", problems);
            var items = root.Array("props");
            for (var i = 0; i < items.Length; i++)
            {
                var f = root.Child(items[i], $"props[{i}]");
                // Out-of-range numbers are pulled to the nearest limit rather than reported: a
                // mass of -5 becomes 0 and a bounciness of 1.5 becomes 1. Omitted fields take the
                // defaults given here.
                var p = new RoadPropPhysics
                {
                    kind = f.String("kind", "", required: true),
                    mass = Math.Max(0f, f.Float("mass", 0f)),
                    friction = Math.Max(0f, f.Float("friction", 0.4f)),
                    bounciness = Math.Clamp(f.Float("bounciness", 0f), 0f, 1f),
                    drag = Math.Max(0f, f.Float("drag", 3f)),
                };
                // The first entry of a kind wins and later duplicates are ignored. Kinds compare
                // by exact case, so "Cone" and "cone" are two entries.
                if (p.kind.Length > 0) result.TryAdd(p.kind, p);
            }
        }
        catch (JsonException e)
        {
            problems.Add(new ContentProblem(piecesFile, "props", "", $"is not valid JSON ({e.Message})"));
        }
        return result;
    }

    private static Vector3 Point(JsonFields f, JsonElement e, string field)
    {
        // The kind is tested first because asking a non-array for its length throws. Further
        // numbers are ignored, so [3, 12, 5] gives (3, 12, 0).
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
            // The label extends the piece's own, so a problem can point at a place such as
            // pieces[2].obstacles[0].
            var p = f.Child(items[i], $"{f.entry}.{field}[{i}]");
            // Only the kind is essential. A part that gives nothing else is a white one-by-one
            // square at the piece's origin.
            var part = new RoadPart
            {
                kind = p.String("kind", "", required: true),
                position = new Vector2(p.Float("x", 0f), p.Float("y", 0f)),
                size = new Vector2(p.Float("w", 1f), p.Float("h", 1f)),
                rotation = p.Float("rot", 0f),
                color = p.Color("color", Color.white),
                style = p.String("style", ""),
            };
            // A part without a kind is dropped, since the kind selects its picture or marking.
            if (part.kind.Length > 0) into.Add(part);
        }
    }
}
