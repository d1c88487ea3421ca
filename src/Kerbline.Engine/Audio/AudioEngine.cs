namespace Kerbline.Engine;

/// <summary>The software mixer: sources mix here, the backend only pushes the mixed samples to a device.</summary>
public static partial class AudioEngine
{
    static partial void ResetMixer();
    internal static void Reset() => ResetMixer();
}
