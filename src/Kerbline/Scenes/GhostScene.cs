using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Core;
using Kerbline.Race;
using Kerbline.UI;

namespace Kerbline.Scenes;

/// <summary>
/// The race scene's record keeping: the run history, the recorder of the best run's ghost, and, when the player
/// chose "race your best", the road of that run with its ghost car and the gap to it on the HUD.
/// </summary>
public static class GhostScene
{
    /// <summary>How the ghost is drawn over the road: the car in its own paint, half see-through.</summary>
    public static readonly Color ghostTint = new(1f, 1f, 1f, 0.5f);

    /// <param name="given">A ghost to race instead of the best run's (a board run's, on the road already chosen).</param>
    public static void Build(GameSceneManager race, Transform hud, int? ghostSeed, GhostRecording? given = null)
    {
        var obj = race.sceneObject;
        obj.AddComponent<RunRecorder>().race = race;
        var ghost = GhostFile.Load(GameManager.dataPath);
        var recorder = obj.AddComponent<GhostRecorder>();
        recorder.race = race;
        recorder.previous = ghost;
        recorder.folder = GameManager.dataPath;

        if (given != null)
        {
            if (given.seed != TrackManager.nextSeed) Log.Warning($"Ghost of road {given.seed} is not for road {TrackManager.nextSeed}; racing without it");
            else BuildGap(hud, BuildGhostCar(race, given));
            return;
        }
        if (ghostSeed is not int seed) return;
        TrackManager.nextSeed = seed;
        if (ghost == null || ghost.seed != seed) return;
        var car = BuildGhostCar(race, ghost);
        BuildGap(hud, car);
    }

    private static GhostCar BuildGhostCar(GameSceneManager race, GhostRecording ghost)
    {
        var obj = new SceneObject("GhostCar", null, active: false);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = SpriteOf(ghost);
        renderer.color = ghostTint;
        // Under the player's car, its shadow and trail, over the road and what stands on it.
        renderer.sortingOrder = 7;
        var car = obj.AddComponent<GhostCar>();
        car.race = race;
        car.ghost = ghost;
        car.body = renderer;
        obj.SetActive(true);
        return car;
    }

    private static Sprite? SpriteOf(GhostRecording ghost)
    {
        var vehicles = GameManager.instance?.vehicles;
        if (vehicles == null || vehicles.vehiclesData.Length == 0) return null;
        if (!vehicles.vehiclesDataFastAccess.TryGetValue(ghost.vehicleID, out var data)) data = vehicles.vehiclesData[0];
        if (data.vehicleColorsFastAccess.TryGetValue((VehicleColors)ghost.color, out var paint)) return paint.vehicleSprite;
        return (data.GetDefaultColor() ?? (data.vehicleColors.Length > 0 ? data.vehicleColors[0] : null))?.vehicleSprite;
    }

    private static void BuildGap(Transform hud, GhostCar car)
    {
        var panel = Panel(hud, "GhostGap", UiTheme.panel, UiTheme.panelEdge);
        // Under the distance, flush with its right edge: the effects column starts at the left below the coins.
        Place(panel, 0.5f, 1f, new Vector2(30, -UiTheme.margin - 200), new Vector2(360, 96));
        var caption = Label(panel.transform, "Caption", "GHOST", UiTheme.smallSize * 0.8f, UiTheme.textMuted, TextAnchor.MiddleLeft);
        Stretch(caption.sceneObject, 24, 0, 170, 0);
        var value = Label(panel.transform, "Gap", "0 m", UiTheme.bodySize, UiTheme.text, TextAnchor.MiddleRight, translate: false);
        Stretch(value.sceneObject, 170, 0, 24, 0);
        var widget = panel.AddComponent<GhostGapWidget>();
        widget.ghost = car;
        widget.label = value;
        widget.ahead = UiTheme.success;
        widget.behind = UiTheme.fail;
    }
}
