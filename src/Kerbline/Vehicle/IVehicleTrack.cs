using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Vehicle;

/// <summary>What a car asks of the road: where to come back after a crash, and where its sparks live.</summary>
public interface IVehicleTrack
{
    /// <summary>The respawn point nearest to a position, over every piece laid.</summary>
    Vector3 ClosestRespawnPoint(Vector3 position);

    /// <summary>
    /// Where a crashed or stuck car comes back: the nearest respawn point with road under the whole view and
    /// nothing standing in the lane for <paramref name="clearAhead"/> units ahead, nor, in the lane where the car
    /// stopped (<paramref name="stoppedAt"/>), up to just past that spot; the nearest point at all when none is clear.
    /// </summary>
    Vector3 ClearRespawnPoint(Vector3 position, float clearAhead, Vector2? stoppedAt);

    /// <summary>Parent of the road pieces.</summary>
    Transform? chunksParent { get; }

    /// <summary>Lays an oil spill dropped by <paramref name="owner"/> at its position; false when there is none to lay.</summary>
    bool DropOilSpill(VehicleController owner, Vector3 position);
}
