using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Presentation;

/// <summary>
/// Moves one property of its object from a start to an end value over <see cref="playbackTime"/>, shaped by
/// <see cref="curve"/>. <see cref="value"/> always counts 0 → 1, whichever way it plays: backwards means the
/// property runs from the end value to the start value. A playback that does not restart continues from the
/// mirrored progress, so a tween reversed halfway turns round where it stands.
/// </summary>
public abstract class TweenBase : Component
{
    public PlaybackDirection playbackDirection = PlaybackDirection.FORWARD;
    /// <summary>Maps the progress to the interpolation factor; a straight line when not configured.</summary>
    public Curve curve = Curve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Advance on real time, so the tween keeps playing while the game clock is stopped.</summary>
    public bool unscaledTime;
    public float playbackTime = 1f;
    /// <summary>Raised with the raw progress each time the tween is applied.</summary>
    public readonly EventList<float> onProgress = new();
    public float value;
    public bool isPlaying;

    protected override void Update()
    {
        if (!isPlaying) return;
        var dt = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        // A playback of no length is over at once instead of dividing by zero.
        var next = playbackTime > 0f ? value + dt / playbackTime : 1f;
        value = float.IsFinite(next) ? Math.Clamp(next, 0f, 1f) : 1f;
        AtProgress(value, playbackDirection);
    }

    public virtual void PlayForward(bool resetValue) => Play(PlaybackDirection.FORWARD, resetValue);

    public virtual void PlayBackward(bool resetValue) => Play(PlaybackDirection.BACKWARD, resetValue);

    public virtual void Toggle(bool reset)
    {
        if (playbackDirection == PlaybackDirection.FORWARD) PlayBackward(reset);
        else if (playbackDirection == PlaybackDirection.BACKWARD) PlayForward(reset);
    }

    public virtual void StopTween(bool reset)
    {
        isPlaying = false;
        if (reset) OnReset();
    }

    /// <summary>Shows the tween at <paramref name="progress"/> in the current direction without keeping it (a slider drives it).</summary>
    public virtual void AtProgress(float progress) => AtProgress(progress, playbackDirection);

    /// <summary>Puts the property back to its start value.</summary>
    public abstract void OnReset();

    public virtual void AtProgress(float progress, PlaybackDirection direction)
    {
        onProgress.Invoke(progress);
        if (direction != PlaybackDirection.FORWARD && direction != PlaybackDirection.BACKWARD) return;
        if (progress >= 1f)
        {
            isPlaying = false;
            progress = 1f;
        }
        // A curve that overshoots is cut at the ends, so a tween never drives its property beyond them.
        var f = curve != null ? curve.Evaluate(progress) : progress;
        f = float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 0f;
        Apply(f, direction == PlaybackDirection.FORWARD);
    }

    /// <summary>Sets the property at factor <paramref name="factor"/> (0 … 1) of the way from start to end, or from end to start when not <paramref name="forward"/>.</summary>
    protected abstract void Apply(float factor, bool forward);

    private void Play(PlaybackDirection direction, bool resetValue)
    {
        if (resetValue) value = 0f;
        else if (value != 0f) value = 1f - value;
        playbackDirection = direction;
        isPlaying = true;
        AtProgress(value, direction);
    }
}
