namespace Kerbline.Engine;

/// <summary>Resets the platform services that keep process-wide state.</summary>
internal static partial class Platform
{
    static partial void ResetServices();
    internal static void Reset() => ResetServices();
}
