namespace Kerbline.Race;

/// <summary>A player in a report: the actor number is the key (names may repeat, or change), the name beside it.</summary>
public sealed class ReportedPlayer
{
    public int actor { get; set; }
    public string name { get; set; } = "";

    public override string ToString() => $"#{actor} {name}";
}
