using Kerbline.Engine;

namespace Kerbline;

public class OilSpatInteractable : WheelEffectInteractable
{
    // A timer in the frame step rather than a delayed call: dropping a spill mid-race allocates nothing.
    private float _returnAt = float.PositiveInfinity;

    public void Init(VehicleController vehicle) => owner = vehicle;

    public override void Activate()
    {
        base.Activate();
        _returnAt = Time.time + durationLeft * 3f;
    }

    public override void BackToPool()
    {
        _returnAt = float.PositiveInfinity;
        base.BackToPool();
    }

    protected override void Update()
    {
        if (Time.time >= _returnAt) BackToPool();
    }
}
