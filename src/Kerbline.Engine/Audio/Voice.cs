namespace Kerbline.Engine;

/// <summary>
/// One clip sounding on one source: a source's main clip or one of its one-shots. Voices are made once,
/// in a fixed pool, and reused, so starting a sound allocates nothing.
/// </summary>
internal sealed class Voice
{
    public AudioSource? source;
    public AudioClip? clip;
    /// <summary>Read position in the clip's own samples; fractional because of pitch and rate conversion.</summary>
    public double position;
    public float volumeScale = 1f;
    public bool oneShot;
    /// <summary>Started in this frame: headless timing counts from the next frame on.</summary>
    public int startFrame;
    public long startOrder;
    public int activeIndex = -1;

    public bool active => activeIndex >= 0;

    public void Clear()
    {
        source = null;
        clip = null;
        position = 0;
        volumeScale = 1f;
        oneShot = false;
    }
}
