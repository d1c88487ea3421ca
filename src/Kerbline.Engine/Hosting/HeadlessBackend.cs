using System.Diagnostics;

namespace Kerbline.Engine;

/// <summary>No window, no pixels, no sound: everything else runs exactly as in the window.</summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public bool isHeadless => true;
    public bool shouldClose => false;
    public double GetTime() => _clock.Elapsed.TotalSeconds;
    public void PollInput() { }
    public void Render() { }
    public void SaveScreenshot(string path) => Log.Warning($"No screenshot headless: {path} not written");
    public void Dispose() { }
}
