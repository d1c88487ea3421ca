using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Presentation;

namespace Kerbline.Vehicle;

/// <summary>One running effect on the HUD: its icon and a bar that drains with the time left, then fades away.</summary>
public sealed class ActiveEffectWidget : Component
{
    public Image? icon;
    /// <summary>A filled image: 1 when the effect starts, 0 when it ends.</summary>
    public Image? slider;
    public ActiveEffect effect;

    private float originalDuration;
    private AlphaTween? alphaTween;
    // The pending hide, counted here rather than in a routine, so ending an entry allocates nothing.
    private bool hideRoutine;
    private float hideTimeLeft;

    public bool isHiding => hideRoutine;

    protected override void Awake() => alphaTween = GetComponent<AlphaTween>();

    public void SetData(ActiveEffect effect)
    {
        this.effect = effect;
        SetFill(1f);
        originalDuration = effect.duration;
        if (alphaTween != null)
        {
            alphaTween.AtProgress(0f, PlaybackDirection.FORWARD);
            alphaTween.PlayForward(true);
        }
        SetIcon(effect.iconType);
    }

    /// <summary>
    /// Puts up the icon's picture, and in a window starts painting it off the game thread, so the frame that
    /// first shows the entry only draws it.
    /// </summary>
    public void SetIcon(IconType iconType)
    {
        var icons = GameManager.instance?.iconsData.iconsFastAccess;
        if (icon == null || icons == null || !icons.TryGetValue(iconType, out var pair)) return;
        icon.sprite = pair.icon;
        if (Picture.paintAhead) pair.icon?.picture.PaintAhead();
    }

    public void ResetDuration(float newTime)
    {
        effect.duration = newTime;
        SetFill(1f);
        originalDuration = newTime;
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
        hideRoutine = false;
        if (alphaTween != null && alphaTween.playbackDirection == PlaybackDirection.BACKWARD) alphaTween.PlayForward(true);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (hideRoutine)
        {
            hideTimeLeft -= dt;
            if (hideTimeLeft > 0f) return;
            hideRoutine = false;
            sceneObject.SetActive(false);
            return;
        }
        if (effect.duration <= 0f) return;
        if (effect.duration - dt > 0f)
        {
            effect.duration -= dt;
            SetFill(originalDuration > 0f ? effect.duration / originalDuration : 0f);
        }
        else
        {
            effect.duration = 0f;
            SetFill(0f);
            StartHide();
        }
    }

    // Fades out over the tween's playback time, then the widget's object goes inactive.
    private void StartHide()
    {
        hideTimeLeft = 0f;
        if (alphaTween != null)
        {
            alphaTween.PlayBackward(true);
            hideTimeLeft = alphaTween.playbackTime;
        }
        hideRoutine = true;
    }

    private void SetFill(float value)
    {
        if (slider != null) slider.fillAmount = value;
    }
}
