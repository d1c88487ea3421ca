namespace Kerbline.Engine;

internal static partial class UIHooks
{
    static partial void ProcessInputEvents() => EventSystem.Process();
}
