using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// A simple particle system. Particles start inside a circle of <see cref="shapeRadius"/> around the emitter,
/// fly within <see cref="spreadAngle"/> (the full width of the cone, degrees) around the emitter's up axis,
/// fall with <see cref="gravity"/> (in the simulation space), blend from <see cref="startColor"/> to
/// <see cref="endColor"/> and scale to <see cref="sizeOverLifetime"/> times their start size as they age.
/// The particle store is allocated once for <see cref="maxParticles"/>; emitting never allocates, and
/// particles beyond the limit are dropped. Randomness is the emitter's own, so effects never disturb the
/// shared generator that tracks are built from.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    private struct Particle
    {
        public Vector2 position;
        public Vector2 velocity;
        public float age;
        public float lifetime;
        public float size;
    }

    private static uint _seedCounter = 0x9E3779B9u;
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _maxParticles = 1000;
    private float _emitDebt;
    private uint _rng = NextSeed();
    private Vector2 _min, _max;
    private float _maxSize;

    public MinMaxFloat startLifetime = 1f;
    public MinMaxFloat startSpeed = 5f;
    public MinMaxFloat startSize = 0.2f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    public float sizeOverLifetime = 1f;
    public Vector2 gravity;
    public float spreadAngle = 30f;
    public float shapeRadius;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.WORLD;
    /// <summary>Null draws each particle as a solid disc (or square, without <see cref="round"/>).</summary>
    public Picture? picture;
    public bool round = true;
    /// <summary>Game time when true; real time (running through pauses) when false.</summary>
    public bool timeScaled = true;
    /// <summary>Starts playing each time the emitter becomes active and enabled.</summary>
    public bool playOnAwake = true;

    public bool isPlaying { get; private set; }
    public int particleCount => _count;

    public int maxParticles
    {
        get => _maxParticles;
        set
        {
            value = Math.Max(0, value);
            if (value == _maxParticles) return;
            _maxParticles = value;
            if (_particles.Length > 0) Array.Resize(ref _particles, value);
            _count = Math.Min(_count, value);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The particles' room is made when the effect is set up, not at its first burst in the middle of a race.
        if (_particles.Length != _maxParticles) _particles = new Particle[_maxParticles];
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A pooled effect that comes back must not show the particles of its last use.
        isPlaying = false;
        Clear();
    }

    public void Play() => isPlaying = true;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        isPlaying = false;
        _emitDebt = 0;
    }

    public void Clear()
    {
        _count = 0;
        _emitDebt = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        if (_particles.Length != _maxParticles) _particles = new Particle[_maxParticles];
        if (_count == 0) ResetBounds();
        var toWorld = simulationSpace == ParticleSimulationSpace.WORLD;
        var origin = toWorld ? transform.position.ToVector2() : Vector2.Zero;
        var up = toWorld ? Up2D() : Vector2.UnitY;
        for (var k = 0; k < count && _count < _particles.Length; k++)
        {
            ref var p = ref _particles[_count++];
            var angle = (Random01() - 0.5f) * spreadAngle * MathUtil.Deg2Rad;
            var (sin, cos) = MathF.SinCos(angle);
            var dir = new Vector2(up.X * cos - up.Y * sin, up.X * sin + up.Y * cos);
            var offset = Vector2.Zero;
            if (shapeRadius > 0)
            {
                // Uniform over the disc: the square root keeps the centre from crowding.
                var r = shapeRadius * MathF.Sqrt(Random01());
                var (s2, c2) = MathF.SinCos(Random01() * MathF.Tau);
                offset = new Vector2(c2 * r, s2 * r);
            }
            p.position = origin + offset;
            p.velocity = dir * startSpeed.Evaluate(Random01());
            p.age = 0;
            p.lifetime = Math.Max(1e-4f, startLifetime.Evaluate(Random01()));
            p.size = Math.Max(0f, startSize.Evaluate(Random01()));
            Grow(p.position, p.size);
        }
    }

    protected override void Update()
    {
        var dt = timeScaled ? Time.deltaTime : Time.unscaledDeltaTime;
        Simulate(dt);
        if (isPlaying && emissionRate > 0 && dt > 0)
        {
            _emitDebt += emissionRate * dt;
            // A hair of tolerance: 50 per second over 60 frames must come to 50, not 49.
            var n = (int)(_emitDebt + 1e-4f);
            _emitDebt = Math.Max(0f, _emitDebt - n);
            Emit(n);
        }
    }

    private void ResetBounds()
    {
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        _maxSize = 0;
    }

    private void Simulate(float dt)
    {
        ResetBounds();
        var g = gravity * dt;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                p = _particles[--_count];
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            Grow(p.position, p.size);
            i++;
        }
    }

    private void Grow(Vector2 position, float size)
    {
        _min = Vector2.Min(_min, position);
        _max = Vector2.Max(_max, position);
        var s = size * Math.Max(1f, sizeOverLifetime);
        if (s > _maxSize) _maxSize = s;
    }

    protected internal override bool GetWorldBounds(out RectF bounds)
    {
        if (_count == 0)
        {
            bounds = default;
            return false;
        }
        var pad = new Vector2(_maxSize * 0.5f);
        var min = _min - pad;
        var max = _max + pad;
        if (simulationSpace == ParticleSimulationSpace.LOCAL)
        {
            var m = transform.localToWorldMatrix;
            var a = Vector2.Transform(min, m);
            var b = Vector2.Transform(max, m);
            var c = Vector2.Transform(new Vector2(min.X, max.Y), m);
            var d = Vector2.Transform(new Vector2(max.X, min.Y), m);
            min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        }
        bounds = RectF.FromMinMax(min, max);
        return true;
    }

    protected internal override void Render(IDrawSurface surface, in RenderView view)
    {
        var local = simulationSpace == ParticleSimulationSpace.LOCAL;
        var toPixel = local ? transform.localToWorldMatrix * view.worldToPixel : view.worldToPixel;
        var scale = view.pixelsPerUnit * (local ? MathF.Abs(transform.lossyScale.X) : 1f);
        var clip = view.pixelRect;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.age / p.lifetime;
            var color = Color.LerpUnclamped(startColor, endColor, t);
            if (color.a <= 0.001f) continue;
            var half = p.size * MathUtil.LerpUnclamped(1f, sizeOverLifetime, t) * scale * 0.5f;
            if (half <= 0.01f) continue;
            var c = new Vector2(p.position.X * toPixel.M11 + p.position.Y * toPixel.M21 + toPixel.M41,
                                p.position.X * toPixel.M12 + p.position.Y * toPixel.M22 + toPixel.M42);
            if (c.X + half < clip.x || c.X - half > clip.xMax || c.Y + half < clip.y || c.Y - half > clip.yMax) continue;
            if (picture == null && round)
            {
                surface.DrawCircle(c, half, color);
                continue;
            }
            surface.DrawQuad(picture, new Vector2(c.X - half, c.Y - half), new Vector2(c.X + half, c.Y - half),
                new Vector2(c.X + half, c.Y + half), new Vector2(c.X - half, c.Y + half), Vector2.Zero, Vector2.One, color);
        }
    }

    private Vector2 Up2D()
    {
        var up = transform.up;
        var v = new Vector2(up.X, up.Y);
        var len = v.Length();
        return len < 1e-6f ? Vector2.UnitY : v / len;
    }

    // xorshift32: tiny, fast and private to this emitter.
    private float Random01()
    {
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    internal static void ResetSeeds() => _seedCounter = 0x9E3779B9u;

    private static uint NextSeed()
    {
        _seedCounter = _seedCounter * 1664525u + 1013904223u;
        return _seedCounter == 0 ? 1u : _seedCounter;
    }
}
