namespace Kerbline.Engine;

/// <summary>The UI's place in the frame: pointer and keyboard events are handled after start steps, before Update.</summary>
internal static partial class UIHooks
{
    static partial void ProcessInputEvents();
    internal static void ProcessInput() => ProcessInputEvents();
}
