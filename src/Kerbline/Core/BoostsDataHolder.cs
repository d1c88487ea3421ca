namespace Kerbline.Core;

/// <summary>The boosts of the shop, one per kind.</summary>
public sealed class BoostsDataHolder
{
    public BoostData[] boosts = [];
    public Dictionary<Boosts, BoostData> boostsFastAccess = new();

    /// <summary>Indexes by kind. Two entries of one kind are a content error and throw here.</summary>
    public void Init()
    {
        boostsFastAccess = new Dictionary<Boosts, BoostData>(boosts.Length);
        foreach (var b in boosts) boostsFastAccess.Add(b.boostType, b);
    }
}
