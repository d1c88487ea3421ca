using Kerbline.Engine;
using Kerbline.Menus;

namespace Kerbline.Race;

/// <summary>The HUD page of a distance run: speed, fuel, distance, coins and the pause button live on it.</summary>
public sealed class DistanceRaceModeScreen : MenuScreen
{
    /// <summary>The panels about the player's own car and run (coins, distance, fuel, speed, boosts); not the pause button.</summary>
    public List<SceneObject> ownFigures { get; } = new();

    /// <summary>
    /// A spectator has no car and no run: its own figures would only read zero over the race it watches, so they
    /// go, and the pause button (its only way out) stays.
    /// </summary>
    public void ShowOwnFigures(bool shown)
    {
        foreach (var figure in ownFigures) figure.SetActive(shown);
    }
}
