namespace Kerbline.Rooms;

/// <summary>What became of a submission: entered or refused with a reason, and the player's rank of the day (0 for none).</summary>
public sealed record DailyAnswer(bool accepted, string reason, int rank);
