using System.Numerics;

namespace Kerbline.Engine.Tests.Physics;

/// <summary>Records every contact callback its object receives, copying the data out of the reused records.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> events = new();
    public readonly List<(Vector2 normal, Vector2 relativeVelocity, Vector2 pointRelativeVelocity, int count, SceneObject other)> enters = new();
    public int stays, exits, triggerEnters, triggerExits;
    public Action<Collision2D>? onEnter;

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        events.Add("enter");
        var c0 = collision.GetContact(0);
        enters.Add((c0.normal, collision.relativeVelocity, c0.relativeVelocity, collision.contactCount, collision.sceneObject));
        onEnter?.Invoke(collision);
    }

    protected internal override void OnCollisionStay2D(Collision2D collision) { events.Add("stay"); stays++; }
    protected internal override void OnCollisionExit2D(Collision2D collision) { events.Add("exit"); exits++; }
    protected internal override void OnTriggerEnter2D(Collider2D other) { events.Add("trigger-enter"); triggerEnters++; }
    protected internal override void OnTriggerExit2D(Collider2D other) { events.Add("trigger-exit"); triggerExits++; }
}

/// <summary>Drives its body every physics step: a fixed velocity, or a kinematic-style move.</summary>
internal sealed class Driver : Component
{
    public Vector2 velocity;
    public bool useMovePosition;
    public bool driving = true;

    protected override void FixedUpdate()
    {
        if (!driving) return;
        var rb = GetComponent<Rigidbody2D>()!;
        if (useMovePosition) rb.MovePosition(rb.position + velocity * Time.fixedDeltaTime);
        else rb.velocity = velocity;
    }
}

internal static class PhysicsScene
{
    public const float STEP = 0.02f;

    /// <summary>Runs physics steps one per frame.</summary>
    public static void Steps(this TestHost host, int steps) => host.Step(steps, STEP);

    public static SceneObject Wall(Vector2 center, Vector2 size, string name = "wall")
    {
        var o = new SceneObject(name);
        o.transform.position = new Vector3(center, 0);
        o.AddComponent<BoxCollider2D>().size = size;
        return o;
    }

    public static SceneObject Car(Vector2 position, Vector2 size, RigidbodyType2D type = RigidbodyType2D.Dynamic, string name = "car")
    {
        var o = new SceneObject(name, active: false);
        o.transform.position = new Vector3(position, 0);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        o.AddComponent<BoxCollider2D>().size = size;
        o.SetActive(true);
        return o;
    }
}
