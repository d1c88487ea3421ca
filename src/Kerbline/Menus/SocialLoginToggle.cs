using Kerbline.Engine;

namespace Kerbline.Menus;

/// <summary>Switches what the scene shows for the social account: <see cref="on"/> when there is one, else <see cref="off"/>.</summary>
public sealed class SocialLoginToggle : Component
{
    public EventList on { get; } = new();
    public EventList off { get; } = new();

    public void InvokeEvents(bool state)
    {
        if (state) on.Invoke();
        else off.Invoke();
    }

    /// <summary>No behaviour of its own: a social sign-out has nothing to undo here.</summary>
    public void Toggle() { }
}
