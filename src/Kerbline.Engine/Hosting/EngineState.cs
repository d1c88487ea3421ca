namespace Kerbline.Engine;

/// <summary>Puts every process-wide engine registry back to its start, for a new host.</summary>
internal static class EngineState
{
    // Resets of the game above the engine; they stay registered across hosts, since each host needs them.
    private static readonly List<Action> GameResets = new();

    public static void Register(Action reset)
    {
        if (!GameResets.Contains(reset)) GameResets.Add(reset);
    }

    public static void ResetAll()
    {
        World.Reset();
        Scheduler.Reset();
        Time.Reset();
        Input.Reset();
        SceneManager.Reset();
        Template.Reset();
        Physics2D.Reset();
        RenderPipeline.Reset();
        AudioEngine.Reset();
        Platform.Reset();
        GameHost.ResetPumps();
        for (var i = 0; i < GameResets.Count; i++) GameResets[i]();
    }
}
