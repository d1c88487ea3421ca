using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>
/// The paints of the vehicle on display. Entries are made the first time their colour is met and reused for
/// every later vehicle with the tint and price they got then.
/// </summary>
public sealed class ColorListWidget : BasePropertyWidget
{
    public Template<ColorListWidgetItem>? itemPrefab;
    public Transform? itemsParent;
    /// <summary>Whether entries other than the saved colour can be picked.</summary>
    public bool interactable;
    public bool displaySelectedOnly;
    public readonly Dictionary<string, ColorListWidgetItem> items = new();
    /// <summary>Creation order of <see cref="items"/>: a dictionary keeps no order of its own.</summary>
    private readonly List<ColorListWidgetItem> ordered = new();

    /// <summary>The button that buys the picked paint: dimmed while nothing payable is picked; optional.</summary>
    public ButtonExtended? changeButton;

    private ColorListWidgetItem? currentItem;
    private PriceTag? priceTag;
    private VehicleData? shownVehicle;
    private readonly CoinWatch coinWatch = new();

    public ColorListWidgetItem? current => currentItem;
    public IReadOnlyList<ColorListWidgetItem> itemsInOrder => ordered;

    protected override void Awake()
    {
        priceTag = GetComponent<PriceTag>();
        VehiclesSavedData.onColorUpdated += OnColorUpdated;
    }

    protected override void Start() => coinWatch.Watch(_ => ShowChangeState());

    protected override void OnDestroy()
    {
        VehiclesSavedData.onColorUpdated -= OnColorUpdated;
        coinWatch.Stop();
    }

    private bool PickIsForSale(ColorListWidgetItem? item) =>
        item != null && item.sceneObject.activeSelf && item.interactable;

    private void ShowChangeState()
    {
        var item = currentItem;
        changeButton?.SetLooksAvailable(PickIsForSale(item) && CoinWatch.coins >= item!.price);
    }

    public override void UpdateValue(VehicleData vehicleData)
    {
        shownVehicle = vehicleData;
        foreach (var vehicleColor in vehicleData.vehicleColors)
        {
            var colorName = vehicleColor.colorType.ToString();
            if (items.ContainsKey(colorName) || itemPrefab == null) continue;
            var item = itemPrefab.Instantiate(itemsParent ?? transform);
            item.transform.localScale = Vector3.One;
            item.Init(this, vehicleColor);
            items.Add(colorName, item);
            ordered.Add(item);
        }

        foreach (var item in ordered)
        {
            item.sceneObject.SetActive(vehicleData.vehicleColorsFastAccess.ContainsKey(item.colorType));
            item.onUnhighlight.Invoke();
        }

        var saved = SavedData.current?.vehiclesData.GetColor(vehicleData.vehicleID);
        foreach (var item in ordered)
        {
            var isSaved = saved.HasValue && item.colorType == saved.Value;
            if (displaySelectedOnly) item.sceneObject.SetActive(isSaved);
            item.Select(isSaved);
            item.SetInteractable(!isSaved && interactable);
        }

        priceTag?.SetState(false);
        // Whatever paint was being tried on, the car on display goes back to the one it wears.
        var worn = SavedData.current?.vehiclesData.GetColor(vehicleData.vehicleID);
        if (worn.HasValue) MenuSceneManager.instance?.PreviewPaint(vehicleData, worn.Value);
        ShowChangeState();
    }

    public void SetCurrentItem(ColorListWidgetItem item)
    {
        currentItem = item;
        if (priceTag != null)
        {
            priceTag.SetValue(item.price);
            priceTag.SetState(true);
        }
        foreach (var other in ordered)
        {
            if (other == item) other.onHighlight.Invoke();
            else other.onUnhighlight.Invoke();
        }
        // Tried on before it is paid for: the car on display wears the picked paint until it is bought or left.
        if (shownVehicle != null && PickIsForSale(item)) MenuSceneManager.instance?.PreviewPaint(shownVehicle, item.colorType);
        ShowChangeState();
    }

    public void ChangeColor()
    {
        var item = currentItem;
        if (item == null) return;
        // The pick outlives page steps: a paint the vehicle on display lacks, or already wears, is not sold.
        if (!item.sceneObject.activeSelf || !item.interactable) return;
        var coins = SavedData.current?.playersData.Coins ?? 0;
        if (coins < item.price)
        {
            GamesToastsController.ShowToast(Localization.Shown("NOT EHOUGH COINS"), IconStyle.FAIL);
            return;
        }
        var controller = MenuController.instance;
        if (controller == null) return;
        var question = Localization.Shown("CHANGE COLOR?\n") + item.price + " " + Localization.Shown("COINS").Trim();
        controller.Prompt(question, () =>
        {
            // Paid only when the paint was applied: a colour the vehicle does not offer costs nothing.
            var screen = UpgradeScreen.instance;
            if (screen != null && screen.ChangeColor(item.colorType)) GameManager.AddCoins(-item.price);
            else Log.Warning($"Colour {item.colorType} could not be applied; nothing was charged");
            MenuController.instance?.CloseCurrentScreen(true);
        }, null);
    }

    public void OnColorUpdated(VehicleSelectedColorSavedData savedData)
    {
        var vehicle = FindVehicle(savedData.vehicleID);
        if (vehicle != null) UpdateValue(vehicle);
    }
}
