namespace Kerbline.Engine;

/// <summary>Puts every process-wide engine registry back to its start, for a new host.</summary>
internal static class EngineState
{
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
    }
}
