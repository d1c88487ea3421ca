namespace Kerbline.Multiplayer;

/// <summary>
/// The multiplayer service of this run, as the composition root chose it (offline, loopback or the network);
/// the screens, the scene loader and the race find it here. A service given as a recipe is made on its first
/// read, when online play is first used (the connection keeper's first answered probe, an online page), not
/// while the game starts.
/// </summary>
public static class MultiplayerLink
{
    private static IMultiplayerService? _service;
    private static Func<IMultiplayerService>? _recipe;
    private static readonly List<Action<IMultiplayerService>> Waiting = new();

    /// <summary>The run's service, made now if it was given as a recipe and not made yet.</summary>
    public static IMultiplayerService? service
    {
        get
        {
            if (_service == null && _recipe != null)
            {
                var recipe = _recipe;
                _recipe = null;
                Made(recipe());
            }
            return _service;
        }
        set
        {
            _recipe = null;
            Made(value);
        }
    }

    /// <summary>The service if it was made; null if there is none or it still waits for its first use.</summary>
    public static IMultiplayerService? created => _service;

    /// <summary>The run's service is made by <paramref name="recipe"/> on its first read.</summary>
    public static void MakeOnFirstUse(Func<IMultiplayerService> recipe)
    {
        _service = null;
        _recipe = recipe;
    }

    /// <summary>
    /// Hands <paramref name="use"/> the service: now if it was made, else once it is. Objects that listen to
    /// the service bind this way, so building them does not make it.
    /// </summary>
    public static void WhenMade(Action<IMultiplayerService> use)
    {
        if (_service != null) use(_service);
        else Waiting.Add(use);
    }

    /// <summary>Takes back a <see cref="WhenMade"/> of an object that goes before the service was made.</summary>
    public static void Forget(Action<IMultiplayerService> use) => Waiting.Remove(use);

    /// <summary>
    /// Starts a bot player (a headless process of this game) on the same room server, so a lone player can
    /// race; null where there is no such thing (offline, tests), and the room view then offers no ADD BOT.
    /// </summary>
    public static Action? addBot { get; set; }

    public static void Clear()
    {
        _service = null;
        _recipe = null;
        Waiting.Clear();
        addBot = null;
    }

    private static void Made(IMultiplayerService? service)
    {
        _service = service;
        if (service == null || Waiting.Count == 0) return;
        var waiting = Waiting.ToArray();
        Waiting.Clear();
        foreach (var use in waiting) use(service);
    }
}
