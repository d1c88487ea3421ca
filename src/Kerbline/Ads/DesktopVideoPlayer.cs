using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.UI;

namespace Kerbline.Ads;

/// <summary>
/// The desktop's rewarded video: a few seconds of a car driving up a night road over every screen, a visible
/// countdown, and a close button offered only once the video has run to its end (Escape closes it then too).
/// It runs on real time, so a paused game does not stop it.
/// </summary>
public sealed class DesktopVideoPlayer : Component
{
    public const int sortingOrder = 500;

    public float duration = 5f;
    public Text? countdown;
    public Image? progress;
    public SceneObject? countdownBadge;
    public SceneObject? closeButton;
    public Text? caption;
    public RectTransform? car;
    public RectTransform[] dashes = [];

    private Action? onFinished;
    private Action? onClosed;
    private float elapsed;
    private int shownSeconds = -1;
    private bool finished;
    private bool closed;

    public bool canClose => finished && !closed;
    public float secondsLeft => Math.Max(0f, duration - elapsed);

    /// <summary>A component that survives scene changes, for the provider's loading pauses.</summary>
    internal static Component NewRunner()
    {
        var obj = new SceneObject("RewardedVideoRunner");
        SceneObject.DontDestroyOnLoad(obj);
        return obj.AddComponent<RoutineHost>();
    }

    private sealed class RoutineHost : Component { }

    public static DesktopVideoPlayer Play(float seconds, Action onFinished, Action onClosed)
    {
        var root = new SceneObject("RewardedVideo", null, active: false, ui: true);
        SceneObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.expand = true;
        var player = root.AddComponent<DesktopVideoPlayer>();
        player.duration = Math.Max(0.5f, seconds);
        player.onFinished = onFinished;
        player.onClosed = onClosed;
        player.Build();
        root.SetActive(true);
        return player;
    }

    private void Build()
    {
        var t = transform;
        var bg = Node(t, "Backdrop");
        Stretch(bg);
        Fill(bg, UiTheme.background, catchPointer: true);
        // The video's road is wider and brighter than the menus' and runs at its own pace.
        (_, dashes) = Road(t, 620, UiTheme.coin, UiTheme.text, 20, 240f, 0f, 14);

        var carObj = Node(t, "Car");
        Place(carObj, 0.5f, 0.36f, Vector2.Zero, new Vector2(190, 330));
        var carImage = Fill(carObj, Color.white);
        carImage.sprite = GameArt.CarSprite("SPORTS", VehicleColors.RED, CarPainter.StandardPaint(VehicleColors.RED));
        carImage.preserveAspect = true;
        car = carObj.rectTransform;

        // The name on a plate of its own, so the road's lines pass behind it.
        var plate = Panel(t, "TitlePlate", UiTheme.background, UiTheme.primary);
        Place(plate, 0.5f, 0.8f, new Vector2(0, -50), new Vector2(940, 330));
        var title = Label(t, "Title", "KERBLINE", UiTheme.titleSize, UiTheme.primary, translate: false);
        Place(title.sceneObject, 0.5f, 0.8f, Vector2.Zero, new Vector2(860, 200));
        // The game's own tagline, as on the main menu; the reward line later uses only table words.
        caption = Label(t, "Caption", "ENDLESS ROAD RACING", UiTheme.headingSize * 0.7f, UiTheme.text);
        Place(caption.sceneObject, 0.5f, 0.8f, new Vector2(0, -140), new Vector2(860, 100));

        var badge = Panel(t, "Countdown", UiTheme.panel, UiTheme.primary);
        Place(badge, 1f, 1f, new Vector2(-UiTheme.margin - 90, -UiTheme.margin - 90), new Vector2(180, 180));
        countdown = Label(badge.transform, "Seconds", "", UiTheme.headingSize, UiTheme.text, translate: false);
        countdownBadge = badge;

        // A cross needs no translation.
        var close = Button(t, "CloseButton", "X", ButtonStyle.Primary, Close);
        Place(close.sceneObject, 1f, 1f, new Vector2(-UiTheme.margin - 90, -UiTheme.margin - 90), new Vector2(180, 180));
        close.GetComponentInChildren<Text>(true)!.fontSize = UiTheme.headingSize;
        close.sceneObject.SetActive(false);
        closeButton = close.sceneObject;

        var bar = Panel(t, "Progress", UiTheme.panel, UiTheme.panelEdge);
        Place(bar, 0.5f, 0f, new Vector2(0, UiTheme.margin + 40), new Vector2(960, 40));
        var fill = Node(bar.transform, "Fill");
        Stretch(fill, UiTheme.edge, UiTheme.edge, UiTheme.edge, UiTheme.edge);
        progress = Fill(fill, UiTheme.primary);
        progress.type = Image.Type.Filled;
        progress.fillMethod = Image.FillMethod.Horizontal;
        progress.fillAmount = 0f;
        Refresh();
    }

    protected override void Update()
    {
        if (closed) return;
        if (!finished)
        {
            elapsed += Time.unscaledDeltaTime;
            Refresh();
            if (elapsed >= duration)
            {
                finished = true;
                countdownBadge?.SetActive(false);
                closeButton?.SetActive(true);
                if (caption != null) caption.text = "+" + RewardAds.rewardCoins + " " + Localization.Shown("COINS").Trim();
                onFinished?.Invoke();
            }
        }
        // Back or accept, from the keys or the pad the player chose, closes the finished video.
        else if (Controls.Down(GameAction.BACK) || Controls.Down(GameAction.ACCEPT))
        {
            Close();
        }
        Animate();
    }

    private void Refresh()
    {
        var seconds = (int)MathF.Ceiling(secondsLeft);
        if (seconds != shownSeconds && countdown != null)
        {
            shownSeconds = seconds;
            countdown.text = SecondsText(seconds);
        }
        if (progress != null) progress.fillAmount = Math.Clamp(elapsed / duration, 0f, 1f);
    }

    // Cached digits: the countdown changes once a second and builds no strings.
    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10"];

    private static string SecondsText(int seconds) =>
        seconds >= 0 && seconds < Digits.Length ? Digits[seconds] : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Animate()
    {
        var time = Time.unscaledTime;
        var scroll = time * 900f % 240f;
        for (var i = 0; i < dashes.Length; i++) dashes[i].anchoredPosition = new Vector2(0, i * 240f - scroll);
        if (car != null) car.anchoredPosition = new Vector2(MathF.Sin(time * 1.7f) * 120f, MathF.Sin(time * 0.9f) * 40f);
    }

    /// <summary>Closes the video; offered only after it has run to its end.</summary>
    public void Close()
    {
        if (!finished || closed) return;
        closed = true;
        SceneObject.Destroy(sceneObject);
        onClosed?.Invoke();
    }
}
