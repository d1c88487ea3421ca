namespace Kerbline.Multiplayer;

/// <summary>
/// An online race as its race controller sees the room: the master's race events as they arrive (from the
/// master only, and only once the race scene is there to hear them), and the way to send its own.
/// </summary>
public interface IRaceRoom
{
    /// <summary><see cref="RaceEvent.START_COUNTDOWN"/>, <see cref="RaceEvent.SET_GAME_GOING"/> and <see cref="RaceEvent.END_RACE"/> with its content.</summary>
    event Action<RaceEvent, int?>? onRaceEvent;

    /// <summary>Sends a race event to the receivers the protocol gives it.</summary>
    void Send(RaceEvent raceEvent, int? content);
}
