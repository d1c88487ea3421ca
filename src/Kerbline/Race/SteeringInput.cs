using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Race;

/// <summary>
/// Turns the steering keys, the gamepad and the on-screen left/right areas into steering on the race's
/// <see cref="ControlsManager"/>. It writes only when its own reading changes, so another driver of the
/// controls (the autopilot) is not overwritten every frame, and writes again after the controls were re-enabled.
/// </summary>
public sealed class SteeringInput : Component
{
    public SteerArea? leftArea;
    public SteerArea? rightArea;

    private float _written = float.NaN;
    private bool _managerWasEnabled;

    /// <summary>What the player asks for this frame, −1 … 1.</summary>
    public float reading
    {
        get
        {
            var value = Controls.steer;
            if (leftArea != null && leftArea.held) value -= 1f;
            if (rightArea != null && rightArea.held) value += 1f;
            return Math.Clamp(value, -1f, 1f);
        }
    }

    protected override void Update()
    {
        var manager = ControlsManager.instance;
        if (manager == null) return;
        var managerEnabled = manager.isActiveAndEnabled;
        var value = reading;
        if (managerEnabled && (!_managerWasEnabled || value != _written))
        {
            manager.SetHorizontal(value);
            _written = value;
        }
        _managerWasEnabled = managerEnabled;
    }
}
