using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// A showroom car: the 3D box model of a vehicle's body style in its paint. It never drives; it follows the
/// saved paint of its vehicle, so a colour bought in the garage shows at once.
/// </summary>
public sealed class VehiclePreviewModel : Component
{
    private ModelRenderer? modelRenderer;
    private VehicleData? vehicleData;
    private Action<VehicleSelectedColorSavedData>? onColorUpdated;

    public VehicleData? data => vehicleData;
    public VehicleColor? assignedColor { get; private set; }
    public ModelRenderer? renderer => modelRenderer;

    protected override void Awake()
    {
        modelRenderer = GetComponent<ModelRenderer>() ?? sceneObject.AddComponent<ModelRenderer>();
        if (vehicleData != null) modelRenderer.model = VehicleModels.Get(vehicleData.bodyStyle);
        onColorUpdated = OnColorUpdated;
        VehiclesSavedData.onColorUpdated += onColorUpdated;
    }

    protected override void OnDestroy()
    {
        if (onColorUpdated != null) VehiclesSavedData.onColorUpdated -= onColorUpdated;
    }

    public void AssignVehicleData(VehicleData vehicle)
    {
        vehicleData = vehicle;
        if (modelRenderer != null) modelRenderer.model = VehicleModels.Get(vehicle.bodyStyle);
    }

    /// <summary>Repaints in one of the vehicle's colours; a colour it does not offer changes nothing.</summary>
    public void UpdateColor(VehicleColors color)
    {
        if (vehicleData == null || !vehicleData.vehicleColorsFastAccess.TryGetValue(color, out var c)) return;
        assignedColor = c;
        if (modelRenderer != null) modelRenderer.paint = c.color;
    }

    public void OnColorUpdated(VehicleSelectedColorSavedData colorData)
    {
        if (vehicleData == null || !string.Equals(colorData.vehicleID, vehicleData.vehicleID, StringComparison.Ordinal)) return;
        if (Utils.TryToEnum<VehicleColors>(colorData.colorID, out var color)) UpdateColor(color);
        else Log.Warning($"Preview of {vehicleData.vehicleID}: saved colour \"{colorData.colorID}\" is unknown; paint unchanged");
    }
}
