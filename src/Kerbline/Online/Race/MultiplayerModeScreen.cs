using Kerbline.Engine;
using Kerbline.Race;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Vehicle;

namespace Kerbline.Online.Race;

/// <summary>
/// The HUD page of an online race: a progress bar and a name tag per car, and the two markers of the cars nearest
/// the player's.
/// </summary>
public sealed class MultiplayerModeScreen : MenuScreen, IOnlineRaceHud
{
    public static MultiplayerModeScreen? instance { get; private set; }

    public Template<PlayerMarkerWidget>? playerMarkerPrefab;
    public RectTransform? markersParent;
    public Template<PlayerProgressWidget>? playerProgressPrefab;
    public RectTransform? widgetsParent;
    /// <summary>Each car's name over it; none are made without the template.</summary>
    public Template<PlayerNameTagWidget>? nameTagPrefab;
    public RectTransform? nameTagsParent;

    private readonly List<PlayerProgressWidget> widgets = new();
    private readonly List<PlayerMarkerWidget> _markers = new();
    private readonly List<PlayerNameTagWidget> tags = new();

    public IReadOnlyList<PlayerProgressWidget> bars => widgets;
    public IReadOnlyList<PlayerNameTagWidget> nameTags => tags;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    /// <summary>Every car of the race comes through here once, its own player's and each copy: its bar and its tag.</summary>
    public void AddPlayerProgressWidget(VehicleController vehicleController)
    {
        AddNameTag(vehicleController);
        if (playerProgressPrefab == null || widgetsParent == null) return;
        var bar = playerProgressPrefab.Instantiate(widgetsParent);
        bar.transform.localScale = System.Numerics.Vector3.One;
        bar.SetData(vehicleController);
        widgets.Add(bar);
        // The order is only announced when it changes: a race whose cars joined in race order never says it, so
        // every bar takes its place now.
        var places = GameSceneManager.instance?.places;
        if (places == null) return;
        // Hindmost first, so each bar moves to a place the ones after it do not disturb.
        for (var i = places.Count - 1; i >= 0; i--)
        {
            for (var j = 0; j < widgets.Count; j++)
                if (widgets[j].car == places[i]) widgets[j].OnOrderChanged(places);
        }
    }

    private void AddNameTag(VehicleController car)
    {
        if (nameTagPrefab == null || nameTagsParent == null) return;
        for (var i = 0; i < tags.Count; i++)
            if (tags[i].car == car) return;
        var tag = nameTagPrefab.Instantiate(nameTagsParent);
        tag.transform.localScale = System.Numerics.Vector3.One;
        tag.SetData(car);
        // The player's own tag is drawn over the others' where cars bunch up.
        if (!car.isMine) tag.transform.SetSiblingIndex(0);
        tags.Add(tag);
    }

    public PlayerMarkerWidget? AddMarker(VehicleController anchor, MarkerDirection direction)
    {
        if (playerMarkerPrefab == null || markersParent == null) return null;
        var marker = playerMarkerPrefab.Instantiate(markersParent);
        marker.SetAnchor(anchor, direction);
        _markers.Add(marker);
        return marker;
    }

    public void MoveMarkers(VehicleController anchor)
    {
        foreach (var marker in _markers) marker.SetAnchor(anchor, marker.direction);
    }

    void IOnlineRaceHud.AddMarker(VehicleController anchor, MarkerDirection direction) => AddMarker(anchor, direction);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
