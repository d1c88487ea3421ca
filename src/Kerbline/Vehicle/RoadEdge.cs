using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Vehicle;

/// <summary>
/// Marks a kerb along a road piece's side: the road lays it, the car reads it. Each piece has its own kerbs, so
/// where two pieces meet, the next kerb's lower corner stands a hair inside the line of the last one and a car
/// running along the kerb touches that corner as a face met head-on. What a car touches of a kerb is always its side: <see cref="inward"/>.
/// </summary>
public sealed class RoadEdge : Component
{
    /// <summary>The kerb's face toward the road: +x for the left kerb, −x for the right one.</summary>
    public Vector2 inward;
}
