namespace Kerbline.Core;

/// <summary>One finished distance run: how far, what it earned, how often the car crashed, and the road it was driven on.</summary>
public sealed class RunSavedData
{
    /// <summary>World units (metres).</summary>
    public float distance;
    public int coins;
    public int crashes;
    /// <summary>The track seed: the same seed lays the same road again.</summary>
    public int seed;
}
