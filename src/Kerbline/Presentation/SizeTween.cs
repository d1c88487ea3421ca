using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Presentation;

/// <summary>Resizes the object's UI rectangle; does nothing on an object without one.</summary>
public sealed class SizeTween : TweenBase
{
    public Vector2 from;
    public Vector2 to;
    private RectTransform? _rect;

    protected override void Awake()
    {
        _rect = transform as RectTransform;
        if (_rect == null) Log.Warning($"SizeTween on '{name}' needs a UI object; it changes nothing");
    }

    protected override void Apply(float factor, bool forward)
    {
        if (_rect == null) return;
        _rect.sizeDelta = forward ? Vector2.Lerp(from, to, factor) : Vector2.Lerp(to, from, factor);
    }

    public override void OnReset()
    {
        if (_rect != null) _rect.sizeDelta = from;
    }
}
