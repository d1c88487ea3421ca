using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Desktop;

/// <summary>
/// Drops boxes and balls into the walled pit, one every <see cref="interval"/> seconds. Past <see cref="maxBodies"/>
/// the oldest body is lifted back to the top instead of making a new one, so a long run allocates nothing.
/// </summary>
internal sealed class DemoBodies : Component
{
    public int maxBodies = 36;
    public float interval = 0.35f;
    public float spawnHeight = 1.2f;
    public float halfWidth = 2.4f;
    public Text? countLabel;

    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly GameRandom _random = new(7);
    private float _next;
    private int _recycle;
    private float _bounciness = 0.4f;

    private static readonly Color[] Palette =
    {
        new(0.98f, 0.55f, 0.2f), new(0.3f, 0.75f, 0.95f), new(0.55f, 0.9f, 0.4f),
        new(0.95f, 0.35f, 0.45f), new(0.95f, 0.85f, 0.3f), new(0.7f, 0.5f, 0.95f),
    };

    public float bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            for (var i = 0; i < _colliders.Count; i++) _colliders[i].bounciness = value;
        }
    }

    protected override void Start()
    {
        for (var i = 0; i < 8; i++) Spawn(new Vector2((i - 3.5f) * 0.6f, spawnHeight - (i % 3) * 1.1f - 1.5f));
    }

    protected override void Update()
    {
        _next -= Time.deltaTime;
        if (_next > 0) return;
        _next = interval;
        var x = (_random.value * 2f - 1f) * halfWidth;
        if (_bodies.Count < maxBodies) Spawn(new Vector2(x, spawnHeight));
        else Lift(_bodies[_recycle++ % _bodies.Count], new Vector2(x, spawnHeight));
    }

    /// <summary>Throws every body upward with a push off-centre, so they tumble.</summary>
    public void Kick()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var side = (_random.value - 0.5f) * 0.3f;
            b.AddForceAtPosition(new Vector2(side * 4f, 5f + _random.value * 3f) * b.mass, b.position + new Vector2(side, 0.1f), ForceMode2D.Impulse);
        }
    }

    private void Spawn(Vector2 at)
    {
        var n = _bodies.Count;
        var ball = n % 3 == 1;
        var go = new SceneObject(ball ? "Ball" : "Crate", transform);
        go.transform.position = new Vector3(at, 0f);
        go.transform.localEulerAngles = new Vector3(0, 0, _random.value * 90f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.color = Palette[n % Palette.Length];
        sr.sortingOrder = 1;
        Collider2D collider;
        if (ball)
        {
            var r = 0.22f + _random.value * 0.2f;
            sr.sprite = Sprite.Create(DemoArt.disc, 64);
            sr.size = new Vector2(2 * r, 2 * r);
            var c = go.AddComponent<CircleCollider2D>();
            c.radius = r;
            collider = c;
        }
        else
        {
            var size = new Vector2(0.35f + _random.value * 0.5f, 0.35f + _random.value * 0.4f);
            sr.sprite = Sprite.Create(DemoArt.crate, 32);
            sr.size = size;
            var c = go.AddComponent<BoxCollider2D>();
            c.size = size;
            collider = c;
        }
        collider.bounciness = _bounciness;
        collider.friction = 0.4f;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 1f;
        _bodies.Add(rb);
        _colliders.Add(collider);
        if (countLabel != null) countLabel.text = BodyCountText(_bodies.Count);
    }

    private static void Lift(Rigidbody2D body, Vector2 at)
    {
        body.position = at;
        body.velocity = Vector2.Zero;
        body.angularVelocity = 0f;
    }

    // Texts for every count the pit can hold, made once: the label changes without building strings per frame.
    private static readonly string[] CountTexts = MakeCountTexts(64);

    private static string[] MakeCountTexts(int n)
    {
        var t = new string[n + 1];
        for (var i = 0; i <= n; i++) t[i] = $"Bodies: {i}";
        return t;
    }

    private static string BodyCountText(int n) => n < CountTexts.Length ? CountTexts[n] : $"Bodies: {n}";
}
