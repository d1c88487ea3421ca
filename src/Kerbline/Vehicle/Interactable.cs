using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Presentation;

namespace Kerbline.Vehicle;

/// <summary>
/// Anything on the road a car can drive over. A pickup does not decide what a touch means for the car: it finds
/// the touching body's or wheel's <see cref="IInteractor"/>, hands itself over and plays its sound.
/// Coins and fuel cans are pooled process-wide and handed out by <c>Utils.GetInteractable</c>.
/// </summary>
public abstract class Interactable : Component
{
    public const string layerName = "Interactables";

    /// <summary>Idle pickups waiting to be reused; never holds one twice.</summary>
    public static readonly List<Interactable> pool = new(128);
    /// <summary>Pickups handed out and not yet returned.</summary>
    public static readonly List<Interactable> activePool = new(128);

    /// <summary>Units per second at which the magnet pulls the pickups that it pulls.</summary>
    public const float magnetPullSpeed = 30.0f;

    // Road laid since the last fuel can; kept beside the pools so that clearing them starts the cans afresh too.
    protected static float roadSinceFuelCan;

    /// <summary>Whether the coin magnet pulls this pickup.</summary>
    public virtual bool pulledByMagnet => false;

    public AudioTypes actionSfx = AudioTypes.NONE;
    public float volume = 1f;

    protected override void Awake()
    {
        var layer = Layers.Register(layerName);
        if (layer >= 0) sceneObject.layer = layer;
    }

    // A pickup can be reported by two contacts of one car in the same physics step (body and a wheel, or two
    // body shapes); one that is taken by a car must not act again before it is laid out anew.
    private bool _taken;

    /// <summary>Shows the pickup.</summary>
    public virtual void Activate()
    {
        _taken = false;
        sceneObject.SetActive(true);
    }

    /// <summary>For pickups a car takes away: true (once per laying out) when <paramref name="by"/> is a car.</summary>
    protected bool TakeOnce(IInteractor by, out VehicleController car)
    {
        car = (by as VehicleController)!;
        if (car == null || _taken) return false;
        _taken = true;
        return true;
    }

    /// <summary>Returns the pickup to the idle pool and hides it.</summary>
    public virtual void BackToPool()
    {
        if (!pool.Contains(this)) pool.Add(this);
        activePool.Remove(this);
        if (!sceneObject.destroyed) sceneObject.SetActive(false);
    }

    /// <summary>A touch by <paramref name="other"/>: only a car body or a wheel (an interactor on that very object) counts.</summary>
    public virtual void TryObject(SceneObject other)
    {
        var by = FindInteractor(other);
        if (by == null) return;
        OnTouched(by);
        // The sound follows every touch by an interactor, also one the pickup chose to ignore (a wheel on a coin).
        if (actionSfx != AudioTypes.NONE && actionSfx != AudioTypes.SIZE) PlaySound(actionSfx, volume);
    }

    /// <summary>Hands the pickup to the touching car or wheel; the pickup stays and can touch more wheels.</summary>
    public virtual void OnTouched(IInteractor by) => by.ResolveInteractable(this);

    /// <summary>Forgets every pooled pickup; their objects end with the race scene.</summary>
    public static void Clear()
    {
        pool.Clear();
        activePool.Clear();
        roadSinceFuelCan = 0f;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => TryObject(other.sceneObject);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // The touching side: its body's object, or the collider's own object when it has no body.
        var body = collision.rigidbody;
        TryObject(body != null ? body.sceneObject : collision.collider.sceneObject);
    }

    // Only the touching object itself: a wheel's collider answers for the wheel, not for the car it hangs on.
    private static IInteractor? FindInteractor(SceneObject obj) => obj.destroyed ? null : obj.GetComponent<IInteractor>();

    // A race scene built without the sound holder (tests, tools) stays silent.
    private static void PlaySound(AudioTypes type, float volume) => AudioHolder.instance?.PlaySelfSfxOneShotTracked(type, volume);
}
