namespace Kerbline.Multiplayer;

/// <summary>
/// The room events by which the master runs an online race, by the codes <see cref="ConnectionManager"/> gives
/// them; every other code is free for anything that is not the race.
/// </summary>
public enum RaceEvent : byte
{
    LOAD_GAME_SCENE = ConnectionManager.LOAD_GAME_SCENE,
    START_COUNTDOWN = ConnectionManager.START_COUNTDOWN,
    SET_GAME_GOING = ConnectionManager.SET_GAME_GOING,
    END_RACE = ConnectionManager.END_RACE,
}
