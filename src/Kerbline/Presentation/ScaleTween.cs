using System.Numerics;

namespace Kerbline.Presentation;

/// <summary>Scales the object (local scale).</summary>
public sealed class ScaleTween : TweenBase
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    protected override void Apply(float factor, bool forward) =>
        transform.localScale = forward ? Vector3.Lerp(from, to, factor) : Vector3.Lerp(to, from, factor);

    public override void OnReset() => transform.localScale = from;
}
