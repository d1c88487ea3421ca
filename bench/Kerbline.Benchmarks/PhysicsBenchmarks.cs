using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbline.Engine;

namespace Kerbline.Benchmarks;

/// <summary>
/// One physics step of 100 cars (a body and four wheel colliders each) pressing against a wall and each other,
/// with contact callbacks; ray casts as the autopilot makes them; pooled cars switched off and on.
/// All of these should allocate nothing once warmed up.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int cars = 100;
    private TestHost _host = null!;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<SceneObject> _objects = new();
    private readonly RaycastHit2D[] _hits = new RaycastHit2D[8];
    private readonly Collider2D[] _overlaps = new Collider2D[16];
    private int _step;

    private sealed class ContactCounter : Component
    {
        public int count;
        protected internal override void OnCollisionEnter2D(Collision2D collision) => count += collision.contactCount;
        protected internal override void OnCollisionStay2D(Collision2D collision) => count += collision.contactCount;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        var wall = new SceneObject("wall");
        wall.transform.position = new Vector3(0, 40, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(200, 1);
        for (var side = -1; side <= 1; side += 2)
        {
            var rail = new SceneObject("rail");
            rail.transform.position = new Vector3(side * 26, 0, 0);
            rail.AddComponent<BoxCollider2D>().size = new Vector2(1, 200);
        }
        for (var i = 0; i < cars; i++)
        {
            var car = new SceneObject("car" + i, active: false);
            car.transform.position = new Vector3(-22.5f + (i % 10) * 5f, -30f + (i / 10) * 6f, 0);
            var rb = car.AddComponent<Rigidbody2D>();
            rb.drag = 0.5f;
            car.AddComponent<BoxCollider2D>().size = new Vector2(2, 4);
            car.AddComponent<ContactCounter>();
            for (var w = 0; w < 4; w++)
            {
                var wheel = new SceneObject("wheel", car.transform);
                wheel.transform.localPosition = new Vector3(w % 2 == 0 ? -1 : 1, w < 2 ? 1.5f : -1.5f, 0);
                wheel.AddComponent<CircleCollider2D>().radius = 0.3f;
            }
            car.SetActive(true);
            _bodies.Add(rb);
            _objects.Add(car);
        }
        // Warm up: let the cars reach the wall and the pools fill.
        for (var i = 0; i < 300; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Every car is pushed up by a kinematic-style move, as the driving model does.</summary>
    [Benchmark]
    public int Step()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.MovePosition(rb.position + new Vector2(0, 20f * 0.02f));
        }
        Physics2D.Simulate(0.02f);
        return Physics2D.stepCount;
    }

    /// <summary>A step in which ten cars go back to the pool and ten come out of it.</summary>
    [Benchmark]
    public int StepWithPooling()
    {
        _step++;
        for (var k = 0; k < 10; k++)
        {
            var obj = _objects[(_step * 10 + k) % cars];
            obj.SetActive(false);
            obj.SetActive(true);
        }
        return Step();
    }

    /// <summary>Three look-ahead rays per car plus a circle overlap, as an autopilot would cast them.</summary>
    [Benchmark]
    public int Queries()
    {
        var n = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var p = _bodies[i].position;
            if (Physics2D.Raycast(p, Vector2.UnitY, 30f).collider != null) n++;
            if (Physics2D.Raycast(p, new Vector2(-0.3f, 1f), 30f).collider != null) n++;
            n += Physics2D.RaycastNonAlloc(p, new Vector2(0.3f, 1f), _hits, 30f);
            n += Physics2D.OverlapCircleNonAlloc(p, 3f, _overlaps);
        }
        return n;
    }
}
