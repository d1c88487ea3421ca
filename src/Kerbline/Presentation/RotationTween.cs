using System.Numerics;

namespace Kerbline.Presentation;

/// <summary>
/// Turns the local Euler angles (degrees). Playing forward between a negative and a positive z angle first
/// moves one of them by a full turn, so the tween turns the long way round through ±180; the moved angle stays
/// in the field. Playing backward does not adjust.
/// </summary>
public sealed class RotationTween : TweenBase
{
    public Vector3 from;
    public Vector3 to;

    public override void PlayForward(bool resetValue)
    {
        if (from.Z < 0f && to.Z > 0f) to.Z -= 360f;
        else if (to.Z < 0f && from.Z > 0f) from.Z -= 360f;
        base.PlayForward(resetValue);
    }

    protected override void Apply(float factor, bool forward) =>
        transform.localEulerAngles = forward ? Vector3.Lerp(from, to, factor) : Vector3.Lerp(to, from, factor);

    public override void OnReset() => transform.localEulerAngles = from;
}
