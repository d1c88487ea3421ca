using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// What a car of an online race asks of the race besides the basics: the standings it joins, the other players'
/// cars by owner, and the race HUD's progress bars and markers. The car finds it on the same race link.
/// </summary>
public interface IVehicleRoom
{
    /// <summary>Every car of the race; the race sorts it, leader first.</summary>
    List<VehicleController> places { get; }

    /// <summary>The other players' cars by owner.</summary>
    Dictionary<RoomPlayer, VehicleController> other { get; }

    VehicleController? playerVehicle { get; }

    void AddPlayerProgressWidget(VehicleController car);

    void AddMarker(VehicleController car, MarkerDirection direction);
}
