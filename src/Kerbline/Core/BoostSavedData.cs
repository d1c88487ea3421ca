namespace Kerbline.Core;

/// <summary>How many of one boost the player owns; the boost is stored by its enumerator name.</summary>
public sealed class BoostSavedData
{
    public string boostType = "";
    public int quantity;
}
