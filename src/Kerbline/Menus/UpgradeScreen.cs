using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>Pages through the owned vehicles and sells their tiers and paints.</summary>
public sealed class UpgradeScreen : MenuScreen
{
    public static UpgradeScreen? instance { get; private set; }

    public Text? vehicleName;
    public SceneObject? scrollRight;
    public SceneObject? scrollLeft;
    public BasePropertyWidget[] propertyWidgets = [];

    private int displayedVehicleIndex;
    private VehicleData? displayedVehicle;

    public VehicleData? shownVehicle => displayedVehicle;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Open()
    {
        base.Open();
        var vehicles = GarageScreen.Vehicles();
        var save = SavedData.current?.vehiclesData;
        if (vehicles.Length == 0 || save == null) return;
        var index = MenuSceneManager.instance?.GetViewedVehicleIndex() ?? -1;
        if (index < 0 || index >= vehicles.Length) index = 0;
        // Opened on a vehicle the player does not own (only the keyboard gets here): move on to an owned one.
        if (!save.IsVehicleUnlocked(vehicles[index].vehicleID)) index = NextUnlocked(vehicles, index, 1);
        displayedVehicleIndex = index;
        var arrows = save.unlockedVehicles.Length != 1;
        scrollRight?.SetActive(arrows);
        scrollLeft?.SetActive(arrows);
        DisplayVehicleData(vehicles[index]);
    }

    public void ScrollNext() => Step(1);

    public void ScrollPrevious() => Step(-1);

    private void Step(int direction)
    {
        var vehicles = GarageScreen.Vehicles();
        if (vehicles.Length == 0) return;
        displayedVehicleIndex = NextUnlocked(vehicles, displayedVehicleIndex, direction);
        DisplayVehicleData(vehicles[displayedVehicleIndex]);
    }

    /// <summary>The next owned vehicle in a direction, wrapping; the start itself when no other is owned.</summary>
    private static int NextUnlocked(VehicleData[] vehicles, int from, int direction)
    {
        var save = SavedData.current?.vehiclesData;
        var n = vehicles.Length;
        // One lap at most: a save owning none of the content's vehicles must not hang the menu.
        for (var step = 1; step <= n; step++)
        {
            var i = ((from + direction * step) % n + n) % n;
            if (save != null && save.IsVehicleUnlocked(vehicles[i].vehicleID)) return i;
        }
        return ((from % n) + n) % n;
    }

    // A paint tried on here and not bought does not follow the player out of the page.
    public override void Close()
    {
        base.Close();
        var worn = displayedVehicle != null ? SavedData.current?.vehiclesData.GetColor(displayedVehicle.vehicleID) : null;
        if (worn.HasValue) MenuSceneManager.instance?.PreviewPaint(displayedVehicle!, worn.Value);
    }

    public void DisplayVehicleData(VehicleData vehicleData)
    {
        displayedVehicle = vehicleData;
        foreach (var widget in propertyWidgets) widget.UpdateValue(vehicleData);
        if (vehicleName != null) vehicleName.text = vehicleData.vehicleName;
        MenuSceneManager.instance?.OnVehicleViewed(vehicleData, false);
    }

    /// <summary>Raises the tier of the vehicle on display; false when it was at its last tier.</summary>
    public bool UpgradeProperty(VehicleProperty vehicleProperty)
    {
        if (displayedVehicle == null || SavedData.current == null) return false;
        return SavedData.current.vehiclesData.UpgradeTier(displayedVehicle, vehicleProperty);
    }

    /// <summary>Repaints the vehicle on display; false when it does not offer the colour.</summary>
    public bool ChangeColor(VehicleColors color)
    {
        if (displayedVehicle == null || SavedData.current == null) return false;
        return SavedData.current.vehiclesData.ChangeColor(displayedVehicle, color);
    }
}
