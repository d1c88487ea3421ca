namespace Kerbline.Race;

/// <summary>What a bot writes at the end of its run.</summary>
public sealed class BotReport
{
    public string nickname { get; set; } = "";
    public List<BotRaceReport> races { get; set; } = new();
    /// <summary>Every other player met in any room, by nickname.</summary>
    public List<string> playersSeen { get; set; } = new();
    public int coinsAtStart { get; set; }
    public int coinsAtEnd { get; set; }
    /// <summary>The code of the private room this bot made (the last, when it made one a race), joined or watched; empty for a random room.</summary>
    public string code { get; set; } = "";
    /// <summary>The bot watched without a seat: its races have no place and no coins.</summary>
    public bool watched { get; set; }
    /// <summary>Why the run ended: "done", or what went wrong.</summary>
    public string outcome { get; set; } = "";
}
