using Kerbline.Engine;

namespace Kerbline.Presentation;

/// <summary>Fades an audio source's volume: the one on its own object unless another is given.</summary>
public sealed class VolumeTween : TweenBase
{
    public float from;
    public float to = 1f;
    /// <summary>The source faded; found on the object when created, and settable where an object has several.</summary>
    public AudioSource? audioSource;

    protected override void Awake() => audioSource ??= GetComponent<AudioSource>();

    protected override void Apply(float factor, bool forward)
    {
        if (!IsAlive(audioSource)) return;
        audioSource!.volume = forward ? from + (to - from) * factor : to + (from - to) * factor;
    }

    public override void OnReset()
    {
        if (IsAlive(audioSource)) audioSource!.volume = from;
    }
}
