using Kerbline.Menus;

namespace Kerbline.Race;

/// <summary>The HUD page of a distance run: speed, fuel, distance, coins and the pause button live on it.</summary>
public sealed class DistanceRaceModeScreen : MenuScreen
{
}
