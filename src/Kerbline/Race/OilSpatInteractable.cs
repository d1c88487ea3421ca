namespace Kerbline;

/// <summary>An oil spill dropped by the oil boost for the cars behind; it clears itself after a while.</summary>
public class OilSpatInteractable : WheelEffectInteractable
{
    private readonly Action _backToPool;

    public OilSpatInteractable() => _backToPool = BackToPool;

    public void Init(VehicleController vehicle) => owner = vehicle;

    public override void Activate()
    {
        base.Activate();
        // Cached delegate: dropping a spill during a race allocates nothing but the routine.
        Invoke(_backToPool, durationLeft * 3f);
    }
}
