using System.Numerics;
using Kerbline.Engine;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// A light thing on the road (a cone): it stands until a car hits it, is then knocked aside and lies where it
/// slid, out of every car's way. Laid again with its piece, it stands where the piece puts it.
/// </summary>
public sealed class LightProp : Component
{
    /// <summary>Where the piece stands it, in the piece's space.</summary>
    public Vector3 restPosition;
    public float restRotation;

    private Rigidbody2D? body;
    private Collider2D? shape;
    private bool dropShape;

    /// <summary>Whether a car has knocked it over since it was last laid.</summary>
    public bool knocked { get; private set; }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>();
        shape = GetComponent<Collider2D>();
    }

    protected override void OnEnable()
    {
        knocked = false;
        dropShape = false;
        transform.localPosition = restPosition;
        transform.localEulerAngles = new Vector3(0f, 0f, restRotation);
        if (shape != null) shape.enabled = true;
        if (body == null) return;
        body.velocity = Vector2.Zero;
        body.angularVelocity = 0f;
    }

    // The shape goes before the next physics step, not inside the contact report that knocked it.
    protected override void FixedUpdate()
    {
        if (!dropShape) return;
        dropShape = false;
        if (shape != null) shape.enabled = false;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (knocked || body == null) return;
        var car = collision.collider.attachedRigidbody?.GetComponent<VehicleController>();
        if (car == null) return;
        knocked = true;
        dropShape = true;
        // Off to the side the car did not hit it from, carried on a little by the car's own speed.
        var carVelocity = car.motion;
        var p = transform.position;
        var c = car.transform.position;
        var side = p.X - c.X;
        var sideways = MathF.Abs(side) > 0.05f ? MathF.Sign(side) : (p.X >= 0f ? 1f : -1f);
        var push = MathF.Max(4f, carVelocity.Length() * 0.45f);
        body.velocity = new Vector2(sideways * push + carVelocity.X * 0.5f, carVelocity.Y * 0.6f);
        body.angularVelocity = -sideways * 540f;
    }
}
