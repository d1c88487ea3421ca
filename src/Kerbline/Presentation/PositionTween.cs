using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Presentation;

/// <summary>Moves a UI rectangle's anchored position (x and y), or the object's local position when it has no rectangle.</summary>
public sealed class PositionTween : TweenBase
{
    public Vector3 from;
    public Vector3 to;
    private RectTransform? _rect;

    protected override void Awake() => _rect = transform as RectTransform;

    public void FromFromCurrentPosition() => from = transform.localPosition;

    protected override void Apply(float factor, bool forward)
    {
        var p = forward ? Vector3.Lerp(from, to, factor) : Vector3.Lerp(to, from, factor);
        if (_rect != null) _rect.anchoredPosition = new Vector2(p.X, p.Y);
        else transform.localPosition = p;
    }

    /// <summary>Back to <see cref="from"/>, on the same property the tween drives.</summary>
    public override void OnReset()
    {
        // A UI rectangle's local position adds to its anchored position here, so resetting the local position
        // of a UI object would shift it by `from` a second time; it goes back by its anchored position instead.
        if (_rect != null) _rect.anchoredPosition = new Vector2(from.X, from.Y);
        else transform.localPosition = from;
    }
}
