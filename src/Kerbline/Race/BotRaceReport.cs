namespace Kerbline.Race;

/// <summary>One online race as a bot saw it.</summary>
public sealed class BotRaceReport
{
    public int seed { get; set; }
    /// <summary>This bot's place, 1 for the winner; 0 when its race did not finish.</summary>
    public int place { get; set; }
    /// <summary>This bot's actor number in the race's room.</summary>
    public int actor { get; set; }
    /// <summary>The cars at the end, leader first, by actor number with the name the room showed.</summary>
    public List<ReportedPlayer> ranking { get; set; } = new();
    /// <summary>Coins this race added to the bot's balance: pickups and the place's reward.</summary>
    public int coins { get; set; }
    /// <summary>The place's reward as the results give it.</summary>
    public int reward { get; set; }
    /// <summary>The room's players when the race began, in actor order.</summary>
    public List<ReportedPlayer> players { get; set; } = new();
    /// <summary>The master's nickname when the race ended, and its actor number.</summary>
    public string master { get; set; } = "";
    public int masterActor { get; set; }
    /// <summary>The road pieces laid, in order, by kind (−2 start, −3 end, 0 … the regular pieces).</summary>
    public List<int> pieces { get; set; } = new();
    public bool finished { get; set; }
    /// <summary>Why the race did not finish (the connection lost, the race never ended); empty when it did.</summary>
    public string why { get; set; } = "";
    /// <summary>Seconds from "GO!" to the end, and the socket's bytes per second out and in over them (0 on a loopback hub).</summary>
    public float raceSeconds { get; set; }
    public float bytesOutPerSecond { get; set; }
    public float bytesInPerSecond { get; set; }
}
