using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>A sound and its variants; one is picked at random each time it plays.</summary>
public sealed class AudiosIDPair
{
    public AudioTypes type;
    public AudioClip[] audios = [];
}
