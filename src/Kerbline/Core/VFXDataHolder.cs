namespace Kerbline.Core;

/// <summary>The effect table.</summary>
public sealed class VFXDataHolder
{
    public VfxNamePair[] data = [];
}
