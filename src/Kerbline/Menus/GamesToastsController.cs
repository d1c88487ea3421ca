using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>
/// The one toast stack of the game. A new toast enters at a fixed place and pushes the older ones one step on;
/// with too many on screen the oldest is pushed out with a quick fade. Toasts are pooled and never destroyed.
/// </summary>
public sealed class GamesToastsController : Component
{
    public const float pushOutTime = 0.3f;
    public const float stepTime = 0.4f;

    public static GamesToastsController? instance { get; private set; }

    public float displayTime = 2f;
    public int maxToastsVisible = 2;
    public Vector2 initialFromPosition;
    public Vector2 initialToPosition;
    public Vector2 toastStepDistance;
    public Template<GameToast>? toastPrefab;

    private readonly List<GameToast> toasts = new();
    // Oldest first. A list rather than a queue: a toast whose own fade ends leaves from wherever it stands.
    private readonly List<GameToast> activeToasts = new();
    private bool _warnedNoPrefab;

    internal IReadOnlyList<GameToast> pool => toasts;
    internal IReadOnlyList<GameToast> queue => activeToasts;

    protected override void Awake()
    {
        if (!SurvivingSingleton.Claim(this, instance)) return;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ShowToast(string message, IconStyle iconStyle)
    {
        var toast = FreeToast();
        if (toast == null) return;
        toast.SetData(message, iconStyle);
        instance!.ShowToast(toast);
    }

    public static void ShowToast(string message)
    {
        var toast = FreeToast();
        if (toast == null) return;
        toast.SetData(message);
        instance!.ShowToast(toast);
    }

    public static void ShowToast(string message, Sprite? sprite)
    {
        var toast = FreeToast();
        if (toast == null) return;
        toast.SetData(message, sprite);
        instance!.ShowToast(toast);
    }

    private static GameToast? FreeToast() => IsAlive(instance) ? instance!.GetToast() : null;

    public void ShowToast(GameToast newToast)
    {
        if (newToast == null) return;
        // A toast shown again while still listed would otherwise stand in the queue twice.
        activeToasts.Remove(newToast);
        newToast.transform.SetAsLastSibling();
        var pageRest = MenuController.instance?.currentScreen?.toastsRestAt;
        newToast.Show(displayTime, initialFromPosition, pageRest ?? initialToPosition);
        // A page's own resting place has room for one: an older toast leaves rather than stepping onto a button.
        var max = pageRest.HasValue ? 1 : Math.Max(1, maxToastsVisible);
        while (activeToasts.Count >= max) DequeueToast()!.Fade(pushOutTime);
        var step = new Vector3(toastStepDistance, 0f);
        for (var i = 0; i < activeToasts.Count; i++) activeToasts[i].MoveToast(step, true, stepTime);
        activeToasts.Add(newToast);
    }

    /// <summary>The first free toast of the pool, or a new one when every toast is busy; none without a template.</summary>
    public GameToast? GetToast()
    {
        for (var i = 0; i < toasts.Count; i++)
        {
            if (toasts[i].available) return toasts[i];
        }
        if (toastPrefab == null)
        {
            if (!_warnedNoPrefab) Log.Error("The toast controller has no toast template; toasts are not shown");
            _warnedNoPrefab = true;
            return null;
        }
        var toast = toastPrefab.Instantiate(transform);
        toast.available = true;
        toast.transform.localScale = Vector3.One;
        toasts.Add(toast);
        return toast;
    }

    public GameToast? DequeueToast()
    {
        if (activeToasts.Count == 0) return null;
        var oldest = activeToasts[0];
        activeToasts.RemoveAt(0);
        return oldest;
    }

    internal void RemoveFromQueue(GameToast toast) => activeToasts.Remove(toast);
}
