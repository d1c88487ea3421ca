using System.Numerics;

namespace Kerbline.Race;

/// <summary>A line along a road piece, in its local space, on which coins and fuel cans are strung.</summary>
public sealed class CoinsPath
{
    public Vector3[] points = [];

    public CoinsPath() { }
    public CoinsPath(params Vector3[] points) => this.points = points;
}
