/*
 * Holds the type, price and tint of one paint and passes a click on its button to the owning
 * ColorListWidget, which decides what the pick means. The list calls Init on a new entry, then
 * Select and SetInteractable whenever it shows a vehicle.
 */
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>One paint of a colour list: a tinted swatch the player can pick.</summary>
public sealed class ColorListWidgetItem : Component
{
    public Image? graphics;
    public EventList onSelect { get; } = new();
    public EventList onDeselect { get; } = new();
    public EventList onHighlight { get; } = new();
    public EventList onUnhighlight { get; } = new();
    public VehicleColors colorType;
    public int price;

    private Button? button;
    private ColorListWidget? colorWidget;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(Highlight);
    }

    public void Init(ColorListWidget colorWidget, VehicleColor vehicleColor)
    {
        this.colorWidget = colorWidget;
        if (graphics != null) graphics.color = vehicleColor.color;
        colorType = vehicleColor.colorType;
        price = vehicleColor.colorChangePrice;
    }

    /// <summary>
    /// An entry without a button reads as interactable whatever SetInteractable was given.
    /// </summary>
    public bool interactable => button == null || button.interactable;

    public void SetInteractable(bool state)
    {
        if (button != null) button.interactable = state;
    }

    /// <summary>
    /// Raises no event itself: the list makes this entry current, then invokes onHighlight here and
    /// onUnhighlight on the others.
    /// </summary>
    public void Highlight() => colorWidget?.SetCurrentItem(this);

    public void Select(bool value)
    {
        if (value) onSelect.Invoke();
        else onDeselect.Invoke();
    }
}
