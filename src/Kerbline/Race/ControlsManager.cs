using System.Numerics;
using Kerbline.Engine;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// Owns the race's <see cref="PlayerController"/> and is the one place the on-screen controls write to.
/// Disabled, it holds the car at no steering and no throttle and ignores every control.
/// </summary>
public sealed class ControlsManager : Component
{
    public static ControlsManager? instance { get; private set; }

    /// <summary>The controls handed to the player's car.</summary>
    public PlayerController controller { get; } = new();

    protected override void Awake()
    {
        instance = this;
        // At rest a player is not steering and has the throttle fully open.
        controller.Init(new Vector2(0f, 1f));
    }

    protected override void OnEnable() => controller.Enable();

    protected override void OnDisable() => controller.Disable(Vector2.Zero);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetControlsAxis(Vector2 value)
    {
        if (!isActiveAndEnabled) return;
        controller.controlsAxis = value;
    }

    public void SetHorizontal(float value)
    {
        if (!isActiveAndEnabled) return;
        controller.controlsAxis.X = value;
    }

    public void SetVertical(float value)
    {
        if (!isActiveAndEnabled) return;
        controller.controlsAxis.Y = value;
    }
}
