namespace Kerbline.Race;

/// <summary>What one autopilot distance run did, as written to the report file.</summary>
public sealed record AutopilotReport
{
    public int seed { get; init; }
    /// <summary>Whom the autopilot drove like: "expert" or "novice".</summary>
    public string driver { get; init; } = "expert";
    /// <summary>World units (metres) driven.</summary>
    public float distance { get; init; }
    public int coins { get; init; }
    public int crashes { get; init; }
    public int fuelCans { get; init; }
    /// <summary>Fuel cans the car drove past without taking them.</summary>
    public int fuelCansMissed { get; init; }
    /// <summary>Boosts the autopilot fired, by boost name.</summary>
    public Dictionary<string, int> boostsFired { get; init; } = new();
    /// <summary>Game time from the race scene's start to the result screen.</summary>
    public float gameSeconds { get; init; }
    public int frames { get; init; }
    public double wallClockSeconds { get; init; }
    /// <summary>Wall-clock cost of one race frame (drawing included in a window), median and 95th percentile.</summary>
    public double raceFrameMedianMs { get; init; }
    public double raceFrameP95Ms { get; init; }
    public double raceFrameMaxMs { get; init; }
    /// <summary>Race frames in which a coin was picked up, and their cost, median and slowest.</summary>
    public int coinFrameCount { get; init; }
    public double coinFrameMedianMs { get; init; }
    public double coinFrameMaxMs { get; init; }
    /// <summary>
    /// Bytes the game thread allocated in the race's frames before it ended, and how many frames allocated at all:
    /// the first race of the process, so first uses count too.
    /// </summary>
    public long raceFrameBytes { get; init; }
    public int raceFramesAllocating { get; init; }
    /// <summary>The run was cut short by the frame limit it was given.</summary>
    public bool stoppedByFrameLimit { get; init; }
    /// <summary>Whether the whole road was played: menu, race, results, back in the menu.</summary>
    public bool completed { get; init; }
}
