namespace Kerbline.Rooms;

/// <summary>The top of a day's board and, when the asker has one, their own row.</summary>
public sealed record DailyRows(string day, IReadOnlyList<DailyRow> top, DailyRow? own);
