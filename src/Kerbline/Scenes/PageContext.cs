using Kerbline.Engine;
using Kerbline.Menus;

namespace Kerbline.Scenes;

/// <summary>What a page builder gets: where to build, the controller, the run's services and the way to other pages.</summary>
public sealed class PageContext
{
    private readonly Dictionary<string, MenuScreen> _screens = new();

    public PageContext(Transform parent, MenuController controller, GameServices services)
    {
        this.parent = parent;
        this.controller = controller;
        this.services = services;
    }

    public Transform parent { get; }
    public MenuController controller { get; }
    public GameServices services { get; }
    public IReadOnlyDictionary<string, MenuScreen> screens => _screens;

    /// <summary>An action that opens the page of <paramref name="key"/>; looked up when it runs, so pages may be built in any order.</summary>
    public Action Open(string key) => () =>
    {
        if (_screens.TryGetValue(key, out var screen)) controller.OpenScreen(screen);
        else Log.Error($"Menu: no page '{key}'");
    };

    /// <summary>An action that goes back from the current page, as the back key does.</summary>
    public Action Back => () => controller.CloseCurrentScreen(true);

    internal void Add(string key, MenuScreen screen) => _screens[key] = screen;
}
