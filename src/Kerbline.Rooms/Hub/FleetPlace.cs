namespace Kerbline.Rooms;

/// <summary>Where the fleet says a claimed room is: on this node, on another, or nowhere it knows of.</summary>
public enum FleetPlace
{
    UNKNOWN,
    HERE,
    ELSEWHERE,
}
