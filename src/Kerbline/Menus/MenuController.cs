using System.Numerics;
using Kerbline.Engine;
using Kerbline.Multiplayer;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>
/// The parent of a scene's screens: the list of screens, the current one and the stack of open ones, the back
/// key, the yes/no prompt and the hand-over of scene changes to the scene loader.
/// </summary>
public sealed class MenuController : Component
{
    public static MenuController? instance { get; private set; }

    /// <summary>The prompt is built from this on the scene's first prompt.</summary>
    public Template<PromptScreen>? promptScreenPrefab;

    private readonly List<MenuScreen> _screens = new();
    private readonly List<MenuScreen> _found = new();

    public IReadOnlyList<MenuScreen> screens => _screens;
    public MenuScreen? currentScreen { get; private set; }
    public Stack<MenuScreen> screensStack { get; private set; } = new();

    protected override void Awake()
    {
        instance = this;
        _screens.Clear();
        Collect(sceneObject);
        screensStack = new Stack<MenuScreen>();
    }

    // Only screens switched on are listed: an inactive screen can be reached neither by index nor by type.
    // The walk reads the objects' own flags, since the children are still being activated while this runs.
    private void Collect(SceneObject obj)
    {
        _found.Clear();
        obj.GetComponents(_found);
        _screens.AddRange(_found);
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (child.activeSelf) Collect(child);
        }
    }

    protected override void Start()
    {
        FadeScreen.instance?.StopLoading();
        Time.timeScale = 1f;
    }

    protected override void Update()
    {
        if (!Controls.backDown || screensStack.Count == 0) return;
        // The back key answers the top of the stack, never whatever currentScreen was pointed at.
        var top = screensStack.Peek();
        if (top.interactable) top.OnBack();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetCurrentScreen(int index)
    {
        if (!ValidIndex(index)) return;
        currentScreen = _screens[index];
    }

    public void SetCurrentScreen(MenuScreen screen)
    {
        if (!Listed(screen)) return;
        currentScreen = screen;
    }

    /// <summary>Makes the screen current, stacks it and opens it; the screen below stays open.</summary>
    public void OpenScreen(MenuScreen screen)
    {
        if (!Listed(screen)) return;
        currentScreen = screen;
        screensStack.Push(screen);
        screen.Open();
    }

    public void OpenScreen(int index)
    {
        if (ValidIndex(index)) OpenScreen(_screens[index]);
    }

    /// <summary>Opens the first listed screen whose type is exactly <typeparamref name="T"/>.</summary>
    public void OpenScreen<T>() where T : MenuScreen
    {
        for (var i = 0; i < _screens.Count; i++)
        {
            if (_screens[i].GetType() != typeof(T)) continue;
            OpenScreen(_screens[i]);
            return;
        }
    }

    /// <summary>Closes the top of the stack and returns to the one below, re-opening it only if it was closed.</summary>
    public void CloseCurrentScreen(bool openPrevious)
    {
        if (screensStack.Count == 0) return;
        screensStack.Pop().Close();
        if (screensStack.Count == 0) return;
        var below = screensStack.Peek();
        currentScreen = below;
        if (openPrevious && !below.isOpened) below.Open();
    }

    public void CurrentScreenOnBack() => currentScreen?.OnBack();

    /// <summary>Shows the yes/no prompt above every screen; either callback may be absent.</summary>
    public void Prompt(string text, Action? onAccept, Action? onDecline)
    {
        var prompt = PromptScreen.instance;
        if (prompt == null || prompt.destroyed)
        {
            if (promptScreenPrefab == null)
            {
                Log.Error("A prompt was asked for but the scene has no prompt template; answered as declined");
                onDecline?.Invoke();
                return;
            }
            prompt = promptScreenPrefab.Instantiate(transform);
            prompt.transform.localPosition = Vector3.Zero;
            prompt.transform.localScale = Vector3.One;
            _screens.Add(prompt);
        }
        prompt.SetDecline(onDecline);
        prompt.Prompt(text, onAccept);
    }

    public void LoadGameScene(float time) => HandOver(time, SceneIndex.race);
    public void LoadMainMenu(float time) => HandOver(time, SceneIndex.menu);

    public void LoadMultiplayerScene(float time)
    {
        currentScreen?.SetInteractable(false);
        if (FadeScreen.instance != null) FadeScreen.instance.LoadMultiplayerScene(time);
        else LoadWithoutLoader(SceneIndex.race);
    }

    private void HandOver(float time, int buildIndex)
    {
        // Neither the buttons nor the back key may act while the loader fades the scene out.
        currentScreen?.SetInteractable(false);
        var loader = FadeScreen.instance;
        if (loader == null)
        {
            LoadWithoutLoader(buildIndex);
            return;
        }
        if (buildIndex == SceneIndex.race) loader.LoadGameScene(time);
        else loader.LoadMainMenu(time);
    }

    private static void LoadWithoutLoader(int buildIndex)
    {
        Log.Warning($"No scene loader; loading scene {buildIndex} without a fade");
        SceneManager.LoadSceneAsync(buildIndex);
    }

    /// <summary>The default screen's start step stacks it without opening it.</summary>
    internal void PushDefault(MenuScreen screen)
    {
        if (Listed(screen)) screensStack.Push(screen);
    }

    private bool Listed(MenuScreen screen)
    {
        if (_screens.Contains(screen)) return true;
        Log.Warning($"Screen '{screen?.name}' is not one of this menu's screens; ignored");
        return false;
    }

    private bool ValidIndex(int index)
    {
        if ((uint)index < (uint)_screens.Count) return true;
        Log.Warning($"No screen at index {index} (the menu has {_screens.Count})");
        return false;
    }
}
