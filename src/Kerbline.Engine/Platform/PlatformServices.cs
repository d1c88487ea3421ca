namespace Kerbline.Engine;

internal static partial class Platform
{
    static partial void ResetServices()
    {
        Prefs.Reload();
        AppPaths.Reset();
        SystemLanguage.Reset();
        GameRandom.InitState(0);
    }
}
