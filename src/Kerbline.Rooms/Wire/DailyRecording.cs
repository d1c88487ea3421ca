namespace Kerbline.Rooms;

/// <summary>A player's best run of a day as its recording; empty when the board holds none.</summary>
public sealed record DailyRecording(string day, string player, byte[] recording)
{
    public bool found => recording.Length > 0;
}
