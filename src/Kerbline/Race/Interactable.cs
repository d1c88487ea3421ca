using Kerbline.Engine;

namespace Kerbline;

/// <summary>Anything on the road a car can drive over. The pickups themselves build on this.</summary>
public abstract class Interactable : Component
{
    /// <summary>Idle pickups waiting to be reused.</summary>
    public static readonly List<Interactable> pool = new();

    /// <summary>Pickups handed out and not yet returned.</summary>
    public static readonly List<Interactable> activePool = new();
}
