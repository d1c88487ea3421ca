using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Desktop;

/// <summary>Turns its object about the vertical axis, for the model preview.</summary>
internal sealed class DemoSpin : Component
{
    public float degreesPerSecond = 45f;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, (e.Y + degreesPerSecond * Time.deltaTime) % 360f, e.Z);
    }
}
