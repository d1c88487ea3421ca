using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>The made instances of one effect type: one list per variant.</summary>
public sealed class VfxPool
{
    public VfxType type;
    public List<Vfx>[] pool;

    public VfxPool(VfxType type, int variants)
    {
        this.type = type;
        pool = new List<Vfx>[variants];
        for (var i = 0; i < variants; i++) pool[i] = new List<Vfx>();
    }
}
