using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Presentation;

namespace Kerbline.Menus;

/// <summary>
/// One pooled toast: it slides in, rests, fades, and is free again. Its two timers (resting, fading) are kept
/// as deadlines checked each frame rather than routines, so showing a pooled toast allocates nothing.
/// </summary>
public sealed class GameToast : Component
{
    public const float slideTime = 0.4f;
    public const float fadeOutTime = 0.6f;
    // The same tolerance as the engine's timed waits.
    private const float timeTolerance = 1e-5f;

    public GamesToastsIcon? toastIcon;
    public Text? tostText;
    // The toast's own rectangle is the component's rectTransform; a toast template is a UI object.
    private RectTransform? _rect;
    public bool available = true;

    private AlphaTween? alphaTween;
    private PositionTween? positionTween;

    private bool _displayRunning;
    private float _displayUntil;
    private bool _fadeRunning;
    private float _fadeUntil;

    /// <summary>Resting on screen, its display time not yet over.</summary>
    internal bool isResting => _displayRunning;
    /// <summary>Fading out, not yet free.</summary>
    internal bool isFading => _fadeRunning;

    protected override void Awake()
    {
        _rect = transform as RectTransform;
        alphaTween = GetComponent<AlphaTween>();
        positionTween = GetComponent<PositionTween>();
    }

    public void SetData(string text, Sprite? sprite)
    {
        if (toastIcon != null)
        {
            toastIcon.SetIconStyle(IconStyle.PLAYER_ICON);
            toastIcon.SetIcon(sprite);
        }
        SetText(text);
    }

    public void SetData(string text, IconStyle style)
    {
        toastIcon?.SetIconStyle(style);
        SetText(text);
    }

    public void SetData(string text) => SetData(text, IconStyle.NONE);

    private void SetText(string text)
    {
        if (tostText != null) tostText.text = text ?? "";
    }

    public void Show(float displayTime, Vector2 fromPosition, Vector2 toPosition)
    {
        // A fade that ended a frame before its tween did must not dim the reused toast afterwards.
        if (alphaTween != null) alphaTween.StopTween(true);
        MoveToast(new Vector3(fromPosition, 0f), false, 0f);
        MoveToast(new Vector3(toPosition, 0f), false, slideTime);
        available = false;
        _fadeRunning = false;
        _displayRunning = true;
        _displayUntil = Time.time + displayTime;
    }

    public void MoveToast(Vector3 to, bool relative, float time)
    {
        if (time == 0f)
        {
            if (_rect == null) return;
            _rect.anchoredPosition = relative
                ? _rect.anchoredPosition + new Vector2(to.X, to.Y)
                : new Vector2(to.X, to.Y);
            return;
        }
        if (positionTween == null) return;
        var current = _rect != null ? _rect.anchoredPosition : Vector2.Zero;
        positionTween.from = new Vector3(current, 0f);
        // Relative steps add to where the toast is heading, so quick pushes in a row never lose a step.
        positionTween.to = relative ? positionTween.to + to : to;
        positionTween.playbackTime = time;
        positionTween.PlayForward(true);
    }

    public void Fade(float time)
    {
        if (alphaTween != null)
        {
            if (!_fadeRunning)
            {
                alphaTween.playbackTime = time;
                alphaTween.PlayForward(true);
            }
            else if (alphaTween.isPlaying && alphaTween.value < 1f)
            {
                // Pushed out while already fading: go on from the alpha it has reached instead of flashing
                // back to full, and be gone within the new, shorter time.
                alphaTween.playbackTime = time / (1f - alphaTween.value);
            }
        }
        _displayRunning = false;
        _fadeRunning = true;
        _fadeUntil = Time.time + time;
    }

    public void Hide() => available = true;

    protected override void Update()
    {
        if (_displayRunning && Time.time >= _displayUntil - timeTolerance)
        {
            _displayRunning = false;
            Fade(fadeOutTime);
        }
        if (_fadeRunning && Time.time >= _fadeUntil - timeTolerance) EndFade();
    }

    private void EndFade()
    {
        _fadeRunning = false;
        if (alphaTween != null)
        {
            // Fully hidden now, even when the tween's own clock is a frame behind.
            alphaTween.value = 1f;
            alphaTween.AtProgress(1f, PlaybackDirection.FORWARD);
        }
        available = true;
        var controller = GamesToastsController.instance;
        if (IsAlive(controller)) controller!.RemoveFromQueue(this);
    }
}
