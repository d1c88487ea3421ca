namespace Kerbline.Core;

/// <summary>The sound table. Scanned in order; the first pair of a type is the one played.</summary>
public sealed class AudioDataHolder
{
    public AudiosIDPair[] data = [];
}
