// The engine keeps process-wide state (time, scenes, physics, singletons), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kerbline.EndToEnd.Tests
{
    internal static class GameStateRegistration
    {
        // Before any test makes a host: every host then starts the game's state afresh, as it does the engine's.
#pragma warning disable CA2255 // a test assembly has no other first moment
        [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
        internal static void Register() => Kerbline.Scenes.GameState.RegisterWithHost();
    }
}
