using System.Globalization;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>
/// The player's runs at a glance: the chart of the latest runs with the best line, the totals over every run, and
/// the best run with its seed and the way to race it again.
/// </summary>
public sealed class RecordsScreen : MenuScreen
{
    public RunChart? chart;
    public Text? runsLabel, kilometresLabel, coinsLabel, crashesLabel;
    public Text? bestLabel, seedLabel;
    /// <summary>Shown instead of the chart before the first run.</summary>
    public SceneObject? emptyNote;
    public Button? raceYourBestButton;
    /// <summary>Starts a distance run on the given seed with the best run's ghost; wired by the scene.</summary>
    public Action<int>? raceYourBest;

    public override void Open()
    {
        base.Open();
        Refresh();
    }

    public void Refresh()
    {
        var history = SavedData.current?.runHistory ?? new RunHistorySavedData();
        chart?.Show(history);
        var culture = CultureInfo.CurrentCulture;
        if (runsLabel != null) runsLabel.text = history.totalRuns.ToString("N0", culture);
        if (kilometresLabel != null) kilometresLabel.text = history.totalKilometres.ToString("0.0", culture);
        if (coinsLabel != null) coinsLabel.text = history.totalCoins.ToString("N0", culture);
        if (crashesLabel != null) crashesLabel.text = history.totalCrashes.ToString("N0", culture);
        var best = history.best;
        if (bestLabel != null) bestLabel.text = best != null ? Distance(best.distance) : "\u2014";
        if (seedLabel != null) seedLabel.text = best != null ? Localization.Shown("SEED") + " " + best.seed.ToString(CultureInfo.InvariantCulture) : "";
        emptyNote?.SetActive(history.runs.Count == 0);
        if (raceYourBestButton != null) raceYourBestButton.interactable = best != null;
    }

    /// <summary>Races the best run again, on its road, with its ghost.</summary>
    public void RaceYourBest()
    {
        var best = SavedData.current?.runHistory.best;
        if (best == null) return;
        SetInteractable(false);
        raceYourBest?.Invoke(best.seed);
    }

    /// <summary>Metres up to a kilometre, then kilometres with one decimal, as the race shows them.</summary>
    public static string Distance(float metres) =>
        metres > 1000f
            ? (metres / 1000f).ToString("0.0", CultureInfo.CurrentCulture) + " km"
            : metres.ToString("0", CultureInfo.CurrentCulture) + " m";
}
