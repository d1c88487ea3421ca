using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>One road piece as the content describes it: its size, what stands on it and what is painted on it.</summary>
public sealed class RoadPieceDescription
{
    /// <summary>Half the width of the asphalt; three lanes of 2.2 units fit a car 1.4 wide with room to pass.</summary>
    public const float roadHalfWidth = 3.3f;
    public const float laneWidth = 2.2f;
    /// <summary>Half the width of the painted ground, verges and all, so a wide window never shows the void.</summary>
    public const float groundHalfWidth = 7f;

    public string name = "";
    public float height = 30f;
    public float sideways;
    public float coinsSpawnScale = 1f;
    /// <summary>"country" (grass, trees, striped kerbs) or "city" (pavements, buildings, lamps).</summary>
    public string theme = "country";
    public Vector3[] respawnPoints = [];
    public Vector3[][] coinsPaths = [];
    public List<RoadPart> obstacles = new();
    public List<RoadPart> hazards = new();
    public List<RoadPart> decorations = new();
    public List<RoadPart> markings = new();
}

/// <summary>One thing on or beside a piece: a kind, where it is (centre, local units) and how big.</summary>
public sealed class RoadPart
{
    public string kind = "";
    public Vector2 position;
    public Vector2 size = Vector2.One;
    public float rotation;
    public Color color = Color.white;
    public string style = "";

    /// <summary>The part's footprint as a local rectangle (lower left corner and size), rotation ignored.</summary>
    public RectF rect => new(position.X - size.X * 0.5f, position.Y - size.Y * 0.5f, size.X, size.Y);
}
