using Kerbline.Engine;

namespace Kerbline.Desktop;

/// <summary>
/// Start-up looks for screenshots: once the menu is up, opens a page (settings or the prompt) and shows a
/// success toast, then a failure toast a moment later.
/// </summary>
internal sealed class ToastDemo : Component
{
    private bool _toasts;
    private string? _page;

    public static void Create(bool toasts, string? page)
    {
        var obj = new SceneObject("ToastDemo");
        SceneObject.DontDestroyOnLoad(obj);
        var demo = obj.AddComponent<ToastDemo>();
        demo._toasts = toasts;
        demo._page = page;
    }

    protected override void Start() => Invoke(Open, 0.1f);

    private void Open()
    {
        var menu = MenuController.instance;
        switch (_page)
        {
            case null: break;
            case "settings": menu?.OpenScreen<SettingsScreen>(); break;
            case "prompt":
                menu?.Prompt(Localization.GetEquivalent("FREE") + " 250 " + Localization.GetEquivalent("COINS").Trim() + "?", null, null);
                break;
            default: Log.Warning($"--show-screen {_page}: no such page (settings, prompt)"); break;
        }
        if (!_toasts) return;
        Invoke(() => GamesToastsController.ShowToast("+250 " + Localization.GetEquivalent("COINS"), IconStyle.SUCCESS), 0.1f);
        Invoke(() => GamesToastsController.ShowToast(Localization.GetEquivalent("NO INTERNET CONNECTION"), IconStyle.FAIL), 0.4f);
    }
}
