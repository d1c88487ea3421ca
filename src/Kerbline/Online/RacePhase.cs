namespace Kerbline.Online;

/// <summary>Where this client's online race stands, as the master's race events have moved it.</summary>
public enum RacePhase
{
    LOBBY,
    IN_ROOM,
    LOADING,
    COUNTDOWN,
    GOING,
    ENDED,
}
