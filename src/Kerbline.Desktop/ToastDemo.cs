using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Scenes;

namespace Kerbline.Desktop;

/// <summary>
/// Start-up looks for screenshots: once the menu is up, opens a page (settings or the prompt) and shows a
/// success toast, then a failure toast a moment later.
/// </summary>
internal sealed class ToastDemo : Component
{
    private bool _toasts;
    private string? _page;
    private bool _timing;
    private readonly float[] _frameTimes = new float[300];
    private int _timed = -60; // the first second settles in (textures, fonts)

    // Frame times of the page shown, logged once: the window's pace with that page on screen.
    protected override void Update()
    {
        if (!_timing) return;
        if (_timed >= 0) _frameTimes[_timed] = Time.unscaledDeltaTime * 1000f;
        if (++_timed < _frameTimes.Length) return;
        _timing = false;
        Array.Sort(_frameTimes);
        Log.Info($"Frame times with {_page} open: median {_frameTimes[_frameTimes.Length / 2]:0.00} ms, " +
                 $"p95 {_frameTimes[(int)(_frameTimes.Length * 0.95f)]:0.00} ms over {_frameTimes.Length} frames");
    }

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
        if (_page != null && !MenuPages.Show(_page))
            Log.Warning($"--show-screen {_page}: no such page ({string.Join(", ", MenuPages.keys)})");
        _timing = _page != null;
        if (!_toasts) return;
        Invoke(() => GamesToastsController.ShowToast("+250 " + Localization.Shown("COINS"), IconStyle.SUCCESS), 0.1f);
        Invoke(() => GamesToastsController.ShowToast(Localization.Shown("NO INTERNET CONNECTION"), IconStyle.FAIL), 0.4f);
    }
}
