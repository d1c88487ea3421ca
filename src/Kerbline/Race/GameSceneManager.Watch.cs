using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// A spectator's race: no car of its own, the online HUD over every car, and the camera on the leader. Nothing
/// it does reaches the room, so it changes nobody's race and earns nothing in it.
/// </summary>
public sealed partial class GameSceneManager
{
    private VehicleController? _followed;

    /// <summary>Watching the room's race without a seat.</summary>
    public bool isWatching => IsOnline && multiplayer is { isSpectator: true };

    private void StartWatching()
    {
        (distanceRaceModeScreen as DistanceRaceModeScreen)?.ShowOwnFigures(false);
        OpenHud(multiplayerRaceModeScreen);
        StartMusic();
    }

    private void FollowLeader()
    {
        var leader = places.Count > 0 ? places[0] : null;
        if (leader == null || leader == _followed || leader.destroyed) return;
        // The markers, the gaps to the cars ahead of and behind the one watched, go where the camera goes.
        if (_followed == null)
        {
            AddMarker(leader, MarkerDirection.DOWN);
            AddMarker(leader, MarkerDirection.UP);
        }
        else MoveMarkers(leader);
        _followed = leader;
        CameraFollowTarget.instance?.AssignTarget(leader);
    }
}
