using Kerbline.Engine;

namespace Kerbline;

/// <summary>Where the garage and the shops report what happened to the player.</summary>
internal static class GarageToasts
{
    public static void Fail(string message) => Show(message, IconStyle.FAIL);

    public static void Success(string message) => Show(message, IconStyle.SUCCESS);

    private static void Show(string message, IconStyle style)
    {
        Log.Info($"Toast ({style}): {message.Replace('\n', ' ')}");
    }
}
