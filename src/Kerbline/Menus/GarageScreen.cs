using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>Pages through every vehicle: buy a locked one, select or upgrade an owned one.</summary>
public sealed class GarageScreen : MenuScreen
{
    public Text? vehicleName;
    public PriceTag? priceTag;
    public SceneObject? buyButton;
    public SceneObject? selectButton;
    public SceneObject? upgradeButton;
    public SceneObject? selectedText;
    public BasePropertyWidget[] propertyWidgets = [];

    private int displayedVehicleIndex;
    private VehicleData? displayedVehicle;

    public VehicleData? shownVehicle => displayedVehicle;

    public override void Open()
    {
        base.Open();
        var vehicles = Vehicles();
        if (vehicles.Length == 0) return;
        var index = MenuSceneManager.instance?.GetViewedVehicleIndex() ?? -1;
        if (index < 0 || index >= vehicles.Length) index = Math.Max(0, SelectedIndex(vehicles));
        displayedVehicleIndex = index;
        DisplayVehicleData(vehicles[index], false);
    }

    // A paint tried on here is only a look: the car leaves the page in the paint it wears.
    public override void Close()
    {
        base.Close();
        var worn = displayedVehicle != null ? SavedData.current?.vehiclesData.GetColor(displayedVehicle.vehicleID) : null;
        if (worn.HasValue) MenuSceneManager.instance?.PreviewPaint(displayedVehicle!, worn.Value);
    }

    public void ScrollNext() => Step(1);

    public void ScrollPrevious() => Step(-1);

    private void Step(int direction)
    {
        var vehicles = Vehicles();
        if (vehicles.Length == 0) return;
        displayedVehicleIndex = ((displayedVehicleIndex + direction) % vehicles.Length + vehicles.Length) % vehicles.Length;
        DisplayVehicleData(vehicles[displayedVehicleIndex], true);
    }

    public void SelectVehicle()
    {
        var save = SavedData.current;
        if (displayedVehicle == null || save == null) return;
        // Only an owned vehicle can be driven; the button is hidden for the others, the keyboard may still reach here.
        if (!save.vehiclesData.IsVehicleUnlocked(displayedVehicle.vehicleID)) return;
        save.vehiclesData.SelectVehicle(displayedVehicle);
        DisplayVehicleData(displayedVehicle, false);
    }

    public void BuyVehicle()
    {
        var save = SavedData.current;
        var vehicle = displayedVehicle;
        if (vehicle == null || save == null || save.vehiclesData.IsVehicleUnlocked(vehicle.vehicleID)) return;
        if (save.playersData.Coins < vehicle.price)
        {
            GamesToastsController.ShowToast(Localization.Shown("NOT EHOUGH COINS"), IconStyle.FAIL);
            return;
        }
        var question = Localization.Shown("Buy Vehicle?\n") + vehicle.price + " " + Localization.Shown("COINS").Trim();
        MenuController.instance?.Prompt(question, () =>
        {
            var vehicles = save.vehiclesData;
            vehicles.UnlockVehicle(vehicle);
            vehicles.selectedVehicle = vehicle.vehicleID;
            // One save holds the unlock, the selection and the payment.
            GameManager.AddCoins(-vehicle.price);
            MenuController.instance?.CloseCurrentScreen(true);
            DisplayVehicleData(vehicle, false);
            GamesToastsController.ShowToast(vehicle.vehicleName + " " + Localization.Shown("unlocked!"), IconStyle.SUCCESS);
        }, null);
    }

    public void DisplayVehicleData(VehicleData vehicleData, bool setAsCurrent)
    {
        displayedVehicle = vehicleData;
        var index = GameManager.instance?.GetVehicleIndex(vehicleData) ?? -1;
        if (index >= 0) displayedVehicleIndex = index;
        foreach (var widget in propertyWidgets) widget.UpdateValue(vehicleData);
        if (vehicleName != null) vehicleName.text = vehicleData.vehicleName;
        var save = SavedData.current?.vehiclesData;
        if (save != null && save.IsVehicleUnlocked(vehicleData.vehicleID))
        {
            var selected = save.selectedVehicle == vehicleData.vehicleID;
            selectButton?.SetActive(!selected);
            selectedText?.SetActive(selected);
            upgradeButton?.SetActive(true);
            buyButton?.SetActive(false);
        }
        else
        {
            selectButton?.SetActive(false);
            upgradeButton?.SetActive(false);
            selectedText?.SetActive(false);
            buyButton?.SetActive(true);
            priceTag?.SetValue(vehicleData.price);
            var coins = SavedData.current?.playersData.Coins ?? 0;
            buyButton?.GetComponent<ButtonExtended>()?.SetLooksAvailable(coins >= vehicleData.price);
        }
        MenuSceneManager.instance?.OnVehicleViewed(vehicleData, setAsCurrent);
    }

    internal static VehicleData[] Vehicles() => GameManager.instance?.vehicles.vehiclesData ?? [];

    private static int SelectedIndex(VehicleData[] vehicles)
    {
        var id = SavedData.current?.vehiclesData.selectedVehicle;
        for (var i = 0; i < vehicles.Length; i++)
        {
            if (vehicles[i].vehicleID == id) return i;
        }
        return 0;
    }
}
