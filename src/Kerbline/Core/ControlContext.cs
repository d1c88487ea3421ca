namespace Kerbline.Core;

/// <summary>Where a binding is used: a key may serve one action in a race and another in the menus, never two in one.</summary>
public enum ControlContext
{
    RACE = 0,
    MENU = 1,
}
