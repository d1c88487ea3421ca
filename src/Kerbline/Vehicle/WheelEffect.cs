using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>One wheel's own copy of an effect: its time runs down independently of wherever it came from.</summary>
public class WheelEffect : IWheelEffect
{
    private WheelEffects _wheelEffect;
    private float _effectPower;
    private float _durationLeft;
    private IInteractor? _owner;

    public WheelEffect() { }

    public WheelEffect(WheelEffects kind, float power, float duration, IInteractor? owner = null)
    {
        _wheelEffect = kind;
        _effectPower = power;
        _durationLeft = duration;
        _owner = owner;
    }

    public virtual WheelEffects wheelEffect => _wheelEffect;
    public virtual float effectPower => _effectPower;
    public virtual float durationLeft => _durationLeft;

    public virtual IInteractor? owner
    {
        get => _owner;
        set => _owner = value;
    }

    public void SetWheelEffect(WheelEffects value) => _wheelEffect = value;
    public void SetEffectPower(float value) => _effectPower = value;
    public void SetDurationLeft(float value) => _durationLeft = value;

    /// <summary>Copies everything from another effect, so a pooled record can be refilled.</summary>
    internal void CopyFrom(IWheelEffect source)
    {
        _wheelEffect = source.wheelEffect;
        _effectPower = source.effectPower;
        _durationLeft = source.durationLeft;
        _owner = source.owner;
    }
}
