/*
 * Checks the road pieces both as data and as built objects. The theories take piece names from
 * Pieces, look each one up again with Find and test it by itself: a grid search looks for a
 * drivable line, box tests keep respawn points and item paths off the obstacles, and a built chunk
 * is compared with its description. Two further tests look at the pieces together, through the
 * road table and by moving a car about 5000 units along a running track. The line search and the
 * respawn check share the car's half sizes, so changing those changes what both accept.
 */
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Race;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Race;

/// <summary>The built-in road pieces: complete, drivable, and built into working templates.</summary>
public class TrackPiecesTests
{
    /// <summary>
    /// Half sizes let an obstacle, grown by them on each side, be tested against the car's centre
    /// alone. The car counts as 1.4 wide and 3 long, and is not turned.
    /// </summary>
    private const float carHalfWidth = 0.7f;
    private const float carHalfLength = 1.5f;

    /// <summary>
    /// Hands out names rather than descriptions, since xUnit can list a string as a separate case
    /// and a failing piece then shows by name.
    /// </summary>
    public static TheoryData<string> Pieces()
    {
        var data = new TheoryData<string>();
        foreach (var d in RoadPieces.descriptions) data.Add(d.name);
        return data;
    }

    /// <summary>
    /// Throws with the name when nothing matches, so an unknown piece stops the test at once
    /// instead of passing on a null.
    /// </summary>
    private static RoadPieceDescription Find(string name)
    {
        foreach (var d in RoadPieces.descriptions) if (d.name == name) return d;
        throw new InvalidOperationException(name);
    }

    [Fact]
    public void The_road_table_names_only_built_in_pieces_with_enough_variety()
    {
        var problems = new List<ContentProblem>();
        var read = RoadPieces.Read(ContentLoader.ReadEmbedded(RoadPieces.piecesFile), problems);
        Assert.Empty(problems);
        var names = new HashSet<string>();
        // Add returns false for a repeated name, which matters because Find stops at the first
        // match and would hide the second piece.
        foreach (var d in read) Assert.True(names.Add(d.name), d.name);

        var roads = GameContent.current.roads;
        Assert.Empty(GameContent.current.problems);
        Assert.NotEmpty(roads.startChunkNames);
        Assert.NotEmpty(roads.endChunkNames);
        Assert.True(roads.chunks.Length >= 10);
        // Sets keep distinct values only, so ten chunks sharing three heights would still fail the
        // variety check below.
        var heights = new HashSet<float>();
        var weights = new HashSet<int>();
        foreach (var n in roads.startChunkNames) Assert.Contains(n, names);
        foreach (var n in roads.endChunkNames) Assert.Contains(n, names);
        foreach (var c in roads.chunks)
        {
            Assert.Contains(c.roadChunkPrefabName, names);
            heights.Add(Find(c.roadChunkPrefabName).height);
            weights.Add(c.probability);
        }
        Assert.True(heights.Count >= 4);
        Assert.True(weights.Count >= 4);
        Assert.Contains(Find(roads.endChunkNames[0]).markings, m => m.kind == "finish" && m.position.Y == 0f);
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_entry_on_a_piece_has_a_line_through_it(string name)
    {
        var d = Find(name);
        // Cells of 0.1 units across the asphalt where the car's centre may be without touching anything.
        const float cell = 0.1f;
        var cols = (int)(RoadPieceDescription.roadHalfWidth * 2f / cell);
        // The extra row makes the grid include both y = 0 and the top edge of the piece.
        var rows = (int)(d.height / cell) + 1;
        bool Free(int col, int row)
        {
            var x = -RoadPieceDescription.roadHalfWidth + (col + 0.5f) * cell;
            var y = row * cell;
            if (MathF.Abs(x) > RoadPieceDescription.roadHalfWidth - carHalfWidth) return false;
            foreach (var o in d.obstacles)
            {
                // Strict comparisons let the car touch an obstacle's edge. An obstacle from x = 1
                // to 2 bars centres between 0.3 and 2.7, provided y also lies within 1.5 of its
                // span.
                var r = o.rect;
                if (x > r.x - carHalfWidth && x < r.x + r.width + carHalfWidth && y > r.y - carHalfLength && y < r.y + r.height + carHalfLength) return false;
            }
            return true;
        }
        // The car climbs at least two units for every unit it moves aside.
        const int sidePerRow = 1;
        // Two rows of 0.1 up for one column of 0.1 aside gives the slope of two to one.
        const int rowsPerStep = 2;
        var reach = new bool[cols];
        var any = false;
        // Fills the entry row and notes in the same pass whether any cell of it is free.
        for (var c = 0; c < cols; c++) any |= reach[c] = Free(c, 0);
        Assert.True(any);
        // Row 0 is kept for the entry check at the end, because reach moves on to higher rows
        // during the climb.
        var entries = (bool[])reach.Clone();
        for (var row = rowsPerStep; row < rows; row += rowsPerStep)
        {
            var next = new bool[cols];
            for (var c = 0; c < cols; c++)
            {
                if (!Free(c, row)) continue;
                // A cell is reached from the same or a neighbouring column two rows below. The row
                // in between must be free in the column the car comes from, or a thin obstacle
                // could be stepped over. Column 5 at row 2, for example, needs column 4, 5 or 6
                // reached at row 0 and free at row 1.
                for (var dc = -sidePerRow; dc <= sidePerRow; dc++)
                    if (c + dc >= 0 && c + dc < cols && reach[c + dc] && Free(c + dc, row - 1)) next[c] = true;
            }
            // Spread sideways along free cells as long as the rows allow, then keep only what moved up.
            reach = next;
            var alive = false;
            foreach (var r in reach) alive |= r;
            Assert.True(alive, $"{name}: no line past y = {row * cell:0.0}");
        }
        // Entries and exits are clear across the whole road, so pieces join whatever their order.
        for (var c = 0; c < cols; c++)
        {
            var x = -RoadPieceDescription.roadHalfWidth + (c + 0.5f) * cell;
            // Columns near the road's edge are skipped, since Free refuses them even with no
            // obstacle about.
            if (MathF.Abs(x) > RoadPieceDescription.roadHalfWidth - carHalfWidth) continue;
            Assert.True(entries[c], $"{name}: entry at x = {x:0.0} is blocked");
            Assert.True(Free(c, rows - 1), $"{name}: exit at x = {x:0.0} is blocked");
        }
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Respawn_points_and_items_lie_on_the_road_clear_of_obstacles(string name)
    {
        var d = Find(name);
        Assert.NotEmpty(d.respawnPoints);
        foreach (var p in d.respawnPoints)
        {
            Assert.InRange(p.X, -RoadPieceDescription.roadHalfWidth + carHalfWidth, RoadPieceDescription.roadHalfWidth - carHalfWidth);
            Assert.InRange(p.Y, 0f, d.height);
            AssertClear(d, p, carHalfWidth, carHalfLength, "respawn point");
        }
        foreach (var path in d.coinsPaths)
        {
            Assert.True(path.Length >= 2, $"{name}: a path needs two points");
            var length = Utils.Vector3ArrayLength(path);
            // Samples lie 0.5 apart and are passed on as a fraction of the length: a path of 4
            // units is tested at 0, 0.125 and so on up to 1. The box around each sample is 1 unit
            // wide and high, so neighbouring boxes overlap and leave no gap along a straight
            // stretch.
            for (var s = 0f; s <= length; s += 0.5f)
            {
                var p = Utils.PointOnVector3Array(path, s / length);
                Assert.InRange(p.X, -RoadPieceDescription.roadHalfWidth + 0.4f, RoadPieceDescription.roadHalfWidth - 0.4f);
                AssertClear(d, p, 0.5f, 0.5f, "item path");
            }
        }
        foreach (var h in d.hazards) Assert.InRange(h.position.X, -RoadPieceDescription.roadHalfWidth, RoadPieceDescription.roadHalfWidth);
        // Measures from the decoration's inner edge, not its centre: one that is 1 unit wide needs
        // its centre at least 0.8 beyond the asphalt.
        foreach (var p in d.decorations) Assert.True(MathF.Abs(p.position.X) - p.size.X * 0.5f >= RoadPieceDescription.roadHalfWidth + 0.3f, $"{name}: {p.kind} stands on the road");
    }

    /// <summary>
    /// Box overlap test on X and Y; Z is ignored. Boxes that merely touch do not count as a hit: a
    /// half width of 0.5 at x = 1 is clear of an obstacle starting at x = 1.5.
    /// </summary>
    private static void AssertClear(RoadPieceDescription d, Vector3 p, float hw, float hh, string what)
    {
        foreach (var o in d.obstacles)
        {
            var r = o.rect;
            var hit = p.X + hw > r.x && p.X - hw < r.x + r.width && p.Y + hh > r.y && p.Y - hh < r.y + r.height;
            Assert.False(hit, $"{d.name}: {what} at ({p.X}, {p.Y}) is inside a {o.kind}");
        }
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_builds_with_its_edges_obstacles_hazards_and_pictures(string name)
    {
        using var host = new TestHost();
        var d = Find(name);
        var chunk = RoadPieces.BuildTemplate(d).Instantiate();

        Assert.Equal(new Vector2(d.sideways, d.height), chunk.size);
        // Cones are knocked aside, so only what stays put counts as something to steer around.
        var light = d.obstacles.Count(o => RoadPieces.Physics(o.kind).light);
        Assert.Equal(d.obstacles.Count - light, chunk.obstacles.Length);
        Assert.Equal(light, chunk.GetComponentsInChildren<LightProp>(true).Length);
        var solid = 0;
        foreach (var c in chunk.GetComponentsInChildren<Collider2D>(true))
        {
            if (c.isTrigger) Assert.NotNull(c.GetComponent<WheelEffectInteractable>());
            else solid++;
        }
        // Light obstacles are missing from chunk.obstacles but still have a solid collider, so the
        // full count is used here, plus two for the road's edges. Three obstacles with one light
        // among them give 2 in chunk.obstacles, 1 LightProp and 5 solid colliders.
        Assert.Equal(2 + d.obstacles.Count, solid);
        var hazards = chunk.GetComponentsInChildren<WheelEffectInteractable>(true);
        Assert.Equal(d.hazards.Count, hazards.Length);
        foreach (var h in hazards)
        {
            Assert.True(h.effectPower < 0f);
            Assert.Contains(h.wheelEffect, new[] { WheelEffects.WHEEL_DAMAGE, WheelEffects.WHEEL_OIL });
            Assert.Equal(Layers.NameToLayer(Interactable.layerName), h.sceneObject.layer);
        }
        foreach (var r in chunk.GetComponentsInChildren<SpriteRenderer>(true))
        {
            var pixels = r.sprite!.picture.GetPixels();
            var seen = 0;
            foreach (var p in pixels) if (p.a > 0) seen++;
            // More than an eighth of the pixels must have some alpha, so a 64 by 64 picture needs
            // at least 513 of them. This catches a picture that was created but hardly drawn on.
            Assert.True(seen > pixels.Length / 8, $"{name}: {r.sceneObject.name} is nearly empty");
        }
    }

    [Fact]
    public void The_game_road_runs_for_kilometres_on_its_pooled_pieces()
    {
        using var t = new TrackHost();
        // The seed is set before the track is added, so that it is in place when the track starts.
        TrackManager.nextSeed = 99;
        var track = new SceneObject("Track").AddComponent<TrackManager>();
        t.host.Step();
        Assert.Equal(-2, track.queue.Peek().chunkIndex);
        // Counted once the first frame has laid the road. The same count after 1250 moves of 4
        // units shows that pieces are reused rather than added.
        var built = track.GetComponentsInChildren<RoadChunk>(true).Length;
        var types = new HashSet<int>();
        for (var y = 0f; y < 5000f; y += 4f)
        {
            t.car.transform.position = new Vector3(0f, y, 0f);
            t.host.Step();
            types.Add(track.frontChunk!.chunkIndex);
        }
        Assert.Equal(built, track.GetComponentsInChildren<RoadChunk>(true).Length);
        // The indexes seen at the front must number exactly as many as the chunks in the road
        // table, so a chunk that never comes up fails the test.
        Assert.Equal(GameContent.current.roads.chunks.Length, types.Count);
        var respawn = track.ClosestRespawnPoint(t.car.transform.position);
        Assert.InRange(respawn.Y, 4900f, 5100f);
    }
}
