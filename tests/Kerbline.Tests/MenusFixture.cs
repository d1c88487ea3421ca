/*
 * Builds a menu in code for tests and counts how often each screen's open, close and back events
 * fire. A test adds its screens first and then calls Start, which activates the whole tree and
 * steps one frame. The listeners attached by Add feed the counts that Opened, Closed and Backs
 * return.
 */
using Kerbline.Engine;
using Kerbline.Menus;

namespace Kerbline.Tests;

/// <summary>A menu controller with screens, built inactive and activated at once, as a scene builds it.</summary>
internal sealed class MenusFixture
{
    public readonly SceneObject root;
    public readonly MenuController controller;
    /// <summary>
    /// Keyed by instance, so two screens of one type count apart. A screen that did not come
    /// through Add, such as the prompt, has no entry, and asking for its counts throws.
    /// </summary>
    private readonly Dictionary<MenuScreen, (int open, int close, int back)> _counts = new();

    public MenusFixture()
    {
        root = new SceneObject("Menu", null, active: false, ui: true);
        controller = root.AddComponent<MenuController>();
        controller.promptScreenPrefab = new Template<PromptScreen>("Prompt", p =>
        {
            p.sceneObject.AddComponent<CanvasGroup>();
            p.promptText = new SceneObject("Question", p.transform, ui: true).AddComponent<Text>();
        }, ui: true);
    }

    public T Add<T>(string name, bool isDefault = false, bool group = true) where T : MenuScreen, new()
    {
        // The root is still inactive before Start, so the default flag and the listeners are set
        // before the screen goes live.
        var obj = new SceneObject(name, root.transform, ui: true);
        if (group) obj.AddComponent<CanvasGroup>();
        var screen = obj.AddComponent<T>();
        screen.@default = isDefault;
        _counts[screen] = (0, 0, 0);
        screen.onOpen.AddListener(() => Bump(screen, 0));
        screen.onClose.AddListener(() => Bump(screen, 1));
        screen.onBack.AddListener(() => Bump(screen, 2));
        return screen;
    }

    public void Start(TestHost host)
    {
        root.SetActive(true);
        host.Step();
    }

    public int Opened(MenuScreen s) => _counts[s].open;
    public int Closed(MenuScreen s) => _counts[s].close;
    public int Backs(MenuScreen s) => _counts[s].back;

    private void Bump(MenuScreen s, int which)
    {
        var c = _counts[s];
        // The tuple read above is a copy, so the raised count has to be stored back.
        _counts[s] = which switch { 0 => (c.open + 1, c.close, c.back), 1 => (c.open, c.close + 1, c.back), _ => (c.open, c.close, c.back + 1) };
    }
}

internal class ScreenA : MenuScreen { }
internal class ScreenB : MenuScreen { }
internal class SpecialScreen : MenuScreen { }
/// <summary>
/// Lets a test tell an exact type match from a match on a base type.
/// </summary>
internal sealed class DerivedSpecialScreen : SpecialScreen { }
