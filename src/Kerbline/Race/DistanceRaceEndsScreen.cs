using System.Collections;
using Kerbline.Engine;
using Kerbline.Menus;

namespace Kerbline.Race;

/// <summary>The result of a distance run: this run's distance and the best one before it.</summary>
public sealed class DistanceRaceEndsScreen : MenuScreen
{
    public const string bestDistanceKey = "bestDistance";

    public Text? currentLabel;
    public Text? bestLabel;
    /// <summary>Shown only when this run beat the best; optional.</summary>
    public SceneObject? newBestBadge;

    public override void Open()
    {
        base.Open();
        var d = GameSceneManager.instance?.distanceTraveled ?? 0f;
        if (currentLabel != null) currentLabel.text = DistanceText.Format(d);
        var b = Prefs.HasKey(bestDistanceKey) ? Prefs.GetFloat(bestDistanceKey) : 0f;
        if (bestLabel != null) bestLabel.text = DistanceText.Format(b);
        var beaten = d > b;
        if (beaten) Prefs.SetFloat(bestDistanceKey, d);
        newBestBadge?.SetActive(beaten);
        StartRoutine(EnableInput());
    }

    // Taps meant for the race in its last moment must not press restart.
    private IEnumerator EnableInput()
    {
        yield return new WaitForSeconds(0.5f);
        SetInteractable(true);
    }
}
