using Kerbline.Engine;

namespace Kerbline.Race;

/// <summary>An on-screen touch area: held while the pointer that went down on it stays down.</summary>
public sealed class SteerArea : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>-1 for the left area, 1 for the right one.</summary>
    public float direction;

    public bool held { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => held = true;

    public void OnPointerUp(PointerEventData eventData) => held = false;

    // A hidden area (a screen covering the race) must not leave the car steering.
    protected override void OnDisable() => held = false;
}
