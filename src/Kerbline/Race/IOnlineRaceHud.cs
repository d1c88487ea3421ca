using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>The online race's HUD page as the race controller fills it: a bar per car, the player's two markers.</summary>
public interface IOnlineRaceHud
{
    void AddPlayerProgressWidget(VehicleController car);
    void AddMarker(VehicleController anchor, MarkerDirection direction);
    /// <summary>Every marker points from <paramref name="anchor"/> now: a spectator's follow the car it watches.</summary>
    void MoveMarkers(VehicleController anchor);
}
