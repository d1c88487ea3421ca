using Kerbline.Engine;
using Kerbline.Race;
using Kerbline.Menus;

namespace Kerbline.Online.Race;

/// <summary>The results of an online race: every car in finishing order with the coins its place earned.</summary>
public sealed class MultiplayerModeEndScreen : MenuScreen
{
    public Template<MultiplayerScoreWidget>? widgetPrefab;
    public RectTransform? widgetsParent;
    /// <summary>The page's title: the results, or that the connection was lost before the race ended.</summary>
    public Text? heading;

    private readonly List<MultiplayerScoreWidget> _rows = new();

    public IReadOnlyList<MultiplayerScoreWidget> rows => _rows;

    public override void Open()
    {
        base.Open();
        var race = GameSceneManager.instance;
        if (race == null || widgetPrefab == null || widgetsParent == null) return;
        if (heading != null) heading.text = Localization.Shown(race.connectionLost ? "CONNECTION LOST" : "RESULTS");
        // The results are made once: opening again must not list (or pay) anybody twice.
        if (_rows.Count > 0) return;
        var places = race.places;
        for (var i = 0; i < places.Count; i++)
        {
            var row = widgetPrefab.Instantiate(widgetsParent);
            row.transform.localScale = System.Numerics.Vector3.One;
            row.SetData(places[i], race.GetCoins(i), i + 1);
            _rows.Add(row);
        }
    }
}
