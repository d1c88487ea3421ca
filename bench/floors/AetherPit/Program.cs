using System.Diagnostics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

// The bench scene's pit (three walls, 100 discs and crates of mass 1, bounciness 0.5) in a bare Aether world
// under its own gravity, stepped as the game steps it: frames of 1/60 s, physics steps of 0.02 s when due.
// --frames N (default 1800), --warm-up N frames before the measurement (default 60), --no-sleep keeps every
// body awake (a box whose bodies never settle).
var frames = 1800;
var warmUp = 60;
var sleep = true;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--warm-up" && i + 1 < args.Length) warmUp = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--no-sleep") sleep = false;
}

var world = new World(new AVector2(0f, -9.81f));
nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
Wall(new AVector2(0, -5.6f), new AVector2(6.6f, 0.5f));
Wall(new AVector2(-3.15f, -1f), new AVector2(0.3f, 9f));
Wall(new AVector2(3.15f, -1f), new AVector2(0.3f, 9f));
var bodies = new List<Body>();
for (var i = 0; i < 100; i++)
{
    var at = new AVector2(-2.6f + (i % 10) * 0.58f, -4.5f + (i / 10) * 0.6f);
    var b = world.CreateBody(at, 0f, BodyType.Dynamic);
    // Mass 1 whatever the shape, as the game's bodies have by default.
    var f = i % 2 == 0 ? b.CreateCircle(0.22f, 1f / (MathF.PI * 0.22f * 0.22f)) : b.CreateRectangle(0.42f, 0.42f, 1f / (0.42f * 0.42f), AVector2.Zero);
    f.Restitution = 0.5f;
    f.Friction = 0.4f;
    b.AngularDamping = 0.05f;
    b.SleepingAllowed = sleep;
    bodies.Add(b);
}

const float fixedStep = 0.02f;
var accumulator = 0f;
long ticks = 0, settledTicks = 0;
// The last third of the run, when the bodies have long come to rest.
var settledFrom = frames - (frames - warmUp) / 3;
for (var frame = 0; frame < frames; frame++)
{
    accumulator += 1f / 60f;
    var start = Stopwatch.GetTimestamp();
    while (accumulator >= fixedStep - 1e-6f)
    {
        accumulator -= fixedStep;
        world.Step(fixedStep);
    }
    var spent = Stopwatch.GetTimestamp() - start;
    if (frame >= warmUp) ticks += spent;
    if (frame >= settledFrom) settledTicks += spent;
}
var awake = bodies.Count(b => b.Awake);
var n = Math.Max(1, frames - warmUp);
Console.WriteLine($"aether-pit ({(sleep ? "sleeping allowed" : "never sleeping")}, {bodies.Count} bodies): {n} frames, " +
                  $"physics {ticks * 1000.0 / Stopwatch.Frequency / n:0.0000} ms per frame, " +
                  $"settled {settledTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames - settledFrom):0.0000} ms per frame, {awake} bodies awake at the end");

void Wall(AVector2 center, AVector2 size)
{
    var b = world.CreateBody(center, 0f, BodyType.Static);
    b.CreateRectangle(size.X, size.Y, 1f, AVector2.Zero).Friction = 0.4f;
}
