namespace Kerbline.Race;

/// <summary>One online race as a bot saw it.</summary>
public sealed class BotRaceReport
{
    public int seed { get; set; }
    /// <summary>This bot's place, 1 for the winner; 0 when its race did not finish.</summary>
    public int place { get; set; }
    /// <summary>Nicknames of the cars at the end, leader first.</summary>
    public List<string> ranking { get; set; } = new();
    /// <summary>Coins this race added to the bot's balance: pickups and the place's reward.</summary>
    public int coins { get; set; }
    /// <summary>The place's reward as the results give it.</summary>
    public int reward { get; set; }
    /// <summary>The room's players when the race began, by actor number.</summary>
    public List<string> players { get; set; } = new();
    /// <summary>The master's nickname when the race ended.</summary>
    public string master { get; set; } = "";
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
