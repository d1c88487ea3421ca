using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>Anything that carries a timed effect for a wheel: a road hazard, or a boost handed to every wheel.</summary>
public interface IWheelEffect
{
    WheelEffects wheelEffect { get; }

    /// <summary>Added to the wheel's performance while the effect lasts.</summary>
    float effectPower { get; }

    /// <summary>Seconds.</summary>
    float durationLeft { get; }

    /// <summary>Who made the effect, so a car is spared its own oil; null when nobody did.</summary>
    IInteractor? owner { get; set; }
}
