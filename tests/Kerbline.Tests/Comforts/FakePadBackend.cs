using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Tests.Comforts;

/// <summary>A headless backend with a gamepad and a window focus the test sets, written into the input each frame as the window's would be.</summary>
internal sealed class FakePadBackend : IBackend
{
    public bool connected;
    public Vector2 stick;
    public readonly HashSet<PadButton> held = new();
    public bool focused = true;
    public bool minimized;

    public bool isHeadless => true;
    public bool shouldClose => false;
    public double GetTime() => 0;

    public void PollInput()
    {
        Screen.focused = focused;
        Screen.minimized = minimized;
        Input.SetPadConnected(connected);
        for (var b = PadButton.None + 1; b < PadButton.Count; b++) Input.SetPadButton(b, held.Contains(b));
        Input.SetPadStick(stick);
    }

    /// <summary>Holds a button for one frame and lets go of it in the next.</summary>
    public void Press(TestHost host, PadButton button)
    {
        held.Add(button);
        host.Step();
        held.Remove(button);
        host.Step();
    }

    public void Render() { }
    public void SaveScreenshot(string path) { }
    public void Dispose() { }
}
