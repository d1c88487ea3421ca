using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>Shows the selected car, in its saved paint, on the main menu's road; follows purchases and repaints.</summary>
public sealed class MenuCarWidget : Component
{
    public Image? image;

    private string? _shownVehicle;
    private VehicleColors? _shownColor;

    protected override void Update()
    {
        var save = SavedData.current;
        var manager = GameManager.instance;
        if (image == null || save == null || manager == null) return;
        var id = save.vehiclesData.selectedVehicle;
        if (id == null) return;
        var color = save.vehiclesData.GetColor(id);
        // Strings and enum values compared, nothing built: the check costs nothing while the menu is idle.
        if (id == _shownVehicle && color == _shownColor) return;
        _shownVehicle = id;
        _shownColor = color;
        var data = manager.GetSelectedVehicle();
        VehicleColor? paint = null;
        if (color is { } c) data.vehicleColorsFastAccess.TryGetValue(c, out paint);
        paint ??= data.vehicleColors.Length > 0 ? data.vehicleColors[0] : null;
        image.sprite = paint?.vehicleSprite;
        image.color = image.sprite != null ? Color.white : Color.clear;
    }
}
