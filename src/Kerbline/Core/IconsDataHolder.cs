namespace Kerbline.Core;

/// <summary>The icon table.</summary>
public sealed class IconsDataHolder
{
    public IconTypePair[] icons = [];
    public Dictionary<IconType, IconTypePair> iconsFastAccess = new();

    /// <summary>Indexes by type. Two entries of one type are a content error and throw here.</summary>
    public void Init()
    {
        iconsFastAccess = new Dictionary<IconType, IconTypePair>(icons.Length);
        foreach (var i in icons) iconsFastAccess.Add(i.type, i);
    }
}
