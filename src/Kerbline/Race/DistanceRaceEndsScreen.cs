using System.Collections;
using System.Globalization;
using Kerbline.Engine;
using Kerbline.Menus;

namespace Kerbline.Race;

/// <summary>
/// The result of a distance run: this run's distance, the coins it earned and the best distance, which is this
/// run's own when it set a new record (then marked as such).
/// </summary>
public sealed class DistanceRaceEndsScreen : MenuScreen
{
    public const string bestDistanceKey = "bestDistance";

    public Text? currentLabel;
    public Text? bestLabel;
    /// <summary>The coins this run earned; optional.</summary>
    public Text? coinsLabel;
    /// <summary>Shown only when this run beat the best; optional.</summary>
    public SceneObject? newBestBadge;

    public override void Open()
    {
        base.Open();
        var race = GameSceneManager.instance;
        var d = race?.distanceTraveled ?? 0f;
        if (currentLabel != null) currentLabel.text = DistanceText.Format(d);
        if (coinsLabel != null) coinsLabel.text = "+" + (race?.levelCoinsCount ?? 0).ToString(CultureInfo.InvariantCulture);
        var hadBest = Prefs.HasKey(bestDistanceKey);
        var b = hadBest ? Prefs.GetFloat(bestDistanceKey) : 0f;
        var longer = d > b;
        if (longer) Prefs.SetFloat(bestDistanceKey, d);
        // The best line is the record as it stands now; a first run sets one but has none to beat.
        if (bestLabel != null) bestLabel.text = DistanceText.Format(longer ? d : b);
        newBestBadge?.SetActive(longer && hadBest);
        StartRoutine(EnableInput());
    }

    // Taps meant for the race in its last moment must not press restart.
    private IEnumerator EnableInput()
    {
        yield return new WaitForSeconds(0.5f);
        SetInteractable(true);
    }
}
