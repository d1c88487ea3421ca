namespace Kerbline.Core;

/// <summary>
/// The player's best on the road of the day: which day it was, the distance and coins of the best run on it,
/// and how many runs were driven on it. A run on a later day starts the record afresh. Absent from saves made
/// before it existed, which read as no daily run.
/// </summary>
public sealed class DailySavedData
{
    /// <summary>"YYYY-MM-DD" (UTC); empty before the first daily run.</summary>
    public string day = "";
    /// <summary>World units (metres).</summary>
    public float bestDistance;
    public int bestCoins;
    public int runs;
    /// <summary>The day's best's place on the board, as the board last answered; 0 before it has.</summary>
    public int rank;

    /// <summary>The best on <paramref name="today"/>, or null when no run was driven on it.</summary>
    public float? BestOn(string today) => day == today && runs > 0 ? bestDistance : null;

    /// <summary>Counts a finished run of <paramref name="runDay"/>; true when it is the day's new best. Does not save.</summary>
    public bool Add(string runDay, float distance, int coins)
    {
        // A run of an earlier day (one begun before midnight) never undoes a later day's record.
        if (string.CompareOrdinal(runDay, day) < 0) return false;
        if (runDay != day)
        {
            day = runDay;
            bestDistance = 0f;
            bestCoins = 0;
            runs = 0;
            rank = 0;
        }
        runs++;
        if (runs > 1 && distance <= bestDistance) return false;
        bestDistance = distance;
        bestCoins = coins;
        // The new best has no place on the board until the board has answered for it.
        rank = 0;
        return true;
    }
}
