namespace Kerbline.Engine;

/// <summary>What the host needs from a window (or from nothing at all, headless).</summary>
public interface IBackend : IDisposable
{
    bool isHeadless { get; }
    /// <summary>The user asked to close the window.</summary>
    bool shouldClose { get; }
    /// <summary>Wall-clock seconds, for frame times in the real window.</summary>
    double GetTime();
    /// <summary>Writes this frame's keys, pointer and typed text into <see cref="Input"/>.</summary>
    void PollInput();
    /// <summary>Draws cameras, then the UI. Waits for the display's frame pacing where it has one.</summary>
    void Render();
    void SaveScreenshot(string path);
}
