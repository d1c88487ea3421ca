namespace Kerbline.Multiplayer;

/// <summary>What the protocol says of each race event: whether a code is one, and to whom it goes.</summary>
public static class RaceEvents
{
    /// <summary>A code the master alone may send.</summary>
    public static bool IsRaceEvent(byte code) => code <= (byte)RaceEvent.END_RACE;

    /// <summary>
    /// The master hears its own scene load and race start, as everybody else does; it has already started its
    /// countdown and ended its race when it sends those.
    /// </summary>
    public static ReceiverGroup ReceiversOf(RaceEvent raceEvent) => raceEvent switch
    {
        RaceEvent.START_COUNTDOWN or RaceEvent.END_RACE => ReceiverGroup.OTHERS,
        _ => ReceiverGroup.ALL,
    };
}
