using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

public class OilSpatInteractable : WheelEffectInteractable
{
    // A timer in the physics step rather than a delayed call: dropping a spill mid-race allocates nothing.
    private float _returnAt = float.PositiveInfinity;

    public void Init(VehicleController vehicle) => owner = vehicle;

    /// <summary>
    /// Every client drops its own spill where the firing car is now; the car that dropped it drives through
    /// untouched. False when the game has no spill to drop.
    /// </summary>
    public static bool Drop(VehicleController owner, Vector3 position, Transform? parent)
    {
        var template = GameManager.instance?.oilSpaltPrefab ?? PickupTemplates.oilSpill;
        if (Utils.GetInteractable(template) is not OilSpatInteractable spill) return false;
        spill.Init(owner);
        if (parent != null && spill.transform.parent != parent) spill.transform.SetParent(parent, false);
        // Placed before it shows, so it never touches anything where it lay last.
        spill.transform.position = new Vector3(position.X, position.Y, spill.transform.position.Z);
        spill.Activate();
        return true;
    }

    public override void Activate()
    {
        base.Activate();
        _returnAt = Time.fixedTime + durationLeft * 3f;
    }

    public override void BackToPool()
    {
        _returnAt = float.PositiveInfinity;
        base.BackToPool();
    }

    // On the physics clock: a spill leaves the road at the same step whatever the frame rate.
    protected override void FixedUpdate()
    {
        if (Time.fixedTime >= _returnAt) BackToPool();
    }
}
