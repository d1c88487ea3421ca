using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// A camera rig holding one showroom model of every vehicle on a slowly turning stand; it shows the vehicle
/// the menus are looking at.
/// </summary>
public sealed class VehiclesView3DItem : Camera3DItem
{
    /// <summary>Where the stand sits in front of the camera.</summary>
    public Vector3 offset = new(0f, -0.75f, 4.8f);
    /// <summary>How far the stand leans towards the camera, so the roof shows.</summary>
    public float tiltDegrees = 22f;
    /// <summary>Degrees per second; 0 keeps the car still.</summary>
    public float spinSpeed = 24f;
    /// <summary>The angle the stand starts at: a three-quarter view from the front.</summary>
    public float startAngle = -35f;
    public bool listenToEvents = true;
    /// <summary>Where the rig finds the menu scene it follows; handed over by its template.</summary>
    public VehicleMenuLink? menuLink;

    private VehiclePreviewModel? activeVehicle;
    private Dictionary<string, VehiclePreviewModel> vehicleViews = new();
    private Transform? stand;
    private float angle;
    private Action<VehicleData>? viewVehicle;
    private Action<VehicleData, VehicleColors>? previewPaint;
    private IVehicleShowroom? subscribedTo;

    public VehiclePreviewModel? activeVehicleModel => activeVehicle;
    public IReadOnlyDictionary<string, VehiclePreviewModel> views => vehicleViews;

    public override void Init()
    {
        var sceneManager = menuLink?.showroom;
        if (listenToEvents && sceneManager != null)
        {
            viewVehicle = ViewVehicle;
            sceneManager.onViewedVehicleUpdate += viewVehicle;
            previewPaint = PreviewPaint;
            sceneManager.onPaintPreview += previewPaint;
            subscribedTo = sceneManager;
        }
        vehicleViews = new Dictionary<string, VehiclePreviewModel>();

        var tilt = new SceneObject("Tilt", transform);
        tilt.transform.localPosition = offset;
        tilt.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tiltDegrees * MathUtil.Deg2Rad);
        stand = new SceneObject("Stand", tilt.transform).transform;
        angle = startAngle;
        TurnStand();

        var vehicles = GameManager.instance?.vehicles.vehiclesData ?? [];
        var saved = SavedData.current?.vehiclesData;
        foreach (var vehicle in vehicles)
        {
            var obj = new SceneObject($"Preview {vehicle.vehicleID}", stand, active: false);
            obj.transform.localScale = Vector3.One;
            var model = obj.AddComponent<VehiclePreviewModel>();
            model.AssignVehicleData(vehicle);
            obj.SetActive(true);
            var color = saved?.GetColor(vehicle.vehicleID) ?? vehicle.GetDefaultColor()?.colorType;
            if (color.HasValue) model.UpdateColor(color.Value);
            obj.SetActive(false);
            vehicleViews.TryAdd(vehicle.vehicleID, model);
        }

        // The menus may have settled on a vehicle before this rig existed: start on it.
        if (vehicles.Length == 0) return;
        var index = sceneManager?.GetViewedVehicleIndex() ?? -1;
        var first = index >= 0 && index < vehicles.Length ? vehicles[index] : GameManager.instance?.GetSelectedVehicle();
        if (first != null) ViewVehicle(first);
    }

    /// <summary>Paints the vehicle's model for a look, without saving anything.</summary>
    public void PreviewPaint(VehicleData vehicleData, VehicleColors color)
    {
        if (vehicleViews.TryGetValue(vehicleData.vehicleID, out var model)) model.UpdateColor(color);
    }

    /// <summary>Shows the vehicle's model and hides the others; an unknown vehicle hides all and keeps the last.</summary>
    public void ViewVehicle(VehicleData vehicleData)
    {
        foreach (var (id, model) in vehicleViews)
        {
            var match = id == vehicleData.vehicleID;
            model.sceneObject.SetActive(match);
            if (match) activeVehicle = model;
        }
    }

    protected override void Update()
    {
        if (stand == null || spinSpeed == 0f) return;
        angle = (angle + spinSpeed * Time.unscaledDeltaTime) % 360f;
        TurnStand();
    }

    private void TurnStand()
    {
        if (stand != null) stand.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (subscribedTo != null && viewVehicle != null) subscribedTo.onViewedVehicleUpdate -= viewVehicle;
        if (subscribedTo != null && previewPaint != null) subscribedTo.onPaintPreview -= previewPaint;
    }
}
