namespace Kerbline.Core;

/// <summary>Pooled visual effects. The gap before the coin explosion is deliberate: content refers to these numbers.</summary>
public enum VfxType
{
    VFX_CAR_SPARK = 0,
    VFX_WHEEL_SKID = 1,
    VFX_OIL_SKID = 2,
    VFX_COIN_EXPLOSION = 10,
    LENGTH = 11,
}
