using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// A patch of road that acts on the wheels that cross it (damaged surface, oil) or, for a speed boost, on the
/// whole car. It stays where it is, so every wheel of every car that crosses it is affected.
/// </summary>
public class WheelEffectInteractable : Interactable, IWheelEffect
{
    public WheelEffects effect = WheelEffects.VEHICLE_BOOST;
    public float power = 0.4f;
    public float duration = 4f;
    private IInteractor? _owner;

    public virtual WheelEffects wheelEffect => effect;
    public virtual float effectPower => power;
    public virtual float durationLeft => duration;

    /// <summary>The car that dropped it, which its own spill does not affect.</summary>
    public virtual IInteractor? owner
    {
        get => _owner;
        set => _owner = value;
    }
}
