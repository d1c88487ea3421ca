namespace Kerbline.Multiplayer;

/// <summary>
/// The multiplayer service of one run, as the composition root chose it (offline, loopback or the network),
/// handed by the builders to what needs it. A service given as a recipe is made on its first read, when online
/// play is first used (the connection keeper's first answered probe, an online page), not while the game starts.
/// </summary>
public sealed class MultiplayerLink
{
    private IMultiplayerService? _service;
    private Func<IMultiplayerService>? _recipe;
    private readonly List<Action<IMultiplayerService>> _waiting = new();

    public MultiplayerLink(IMultiplayerService? service) => _service = service;

    /// <summary>A link whose service <paramref name="recipe"/> makes on its first read.</summary>
    public static MultiplayerLink OnFirstUse(Func<IMultiplayerService> recipe) => new(null) { _recipe = recipe };

    /// <summary>The run's service, made now if it was given as a recipe and not made yet.</summary>
    public IMultiplayerService? service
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
    }

    /// <summary>The service if it was made; null if there is none or it still waits for its first use.</summary>
    public IMultiplayerService? created => _service;

    /// <summary>
    /// Hands <paramref name="use"/> the service: now if it was made, else once it is. Objects that listen to
    /// the service bind this way, so building them does not make it.
    /// </summary>
    public void WhenMade(Action<IMultiplayerService> use)
    {
        if (_service != null) use(_service);
        else _waiting.Add(use);
    }

    /// <summary>Takes back a <see cref="WhenMade"/> of an object that goes before the service was made.</summary>
    public void Forget(Action<IMultiplayerService> use) => _waiting.Remove(use);

    /// <summary>
    /// Starts a bot player (a headless process of this game) on the same room server, so a lone player can
    /// race; null where there is no such thing (offline, tests), and the room view then offers no ADD BOT.
    /// </summary>
    public Action? addBot { get; set; }

    /// <summary>Starts a bot that joins a private room by its code; none where bots cannot be started.</summary>
    public Action<string>? addBotByCode { get; set; }

    private void Made(IMultiplayerService service)
    {
        _service = service;
        if (_waiting.Count == 0) return;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var use in waiting) use(service);
    }
}
