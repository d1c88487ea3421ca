using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Scenes;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

/// <summary>
/// A car on an empty road with the boost content, the race HUD's boost bar and effect stack, and a save holding
/// the given stock and slots. Boost i has duration 10 + i seconds; the magnet's power is 6 units.
/// </summary>
internal sealed class BoostRig : IDisposable
{
    public readonly VehicleRig vehicle;
    public readonly InventoryWidget bar;
    public readonly ActiveEffectsStack stack;
    public readonly List<Boosts> fired = new();
    private readonly Action<Boosts> _onClicked;

    public VehicleController car => vehicle.car;
    public TestHost host => vehicle.host;
    public PlayerSavedData player => SavedData.current!.playersData;

    public static float Duration(Boosts b) => 10f + (int)b;

    public BoostRig(string?[]? slots = null, params (string boost, int quantity)[] stock)
    {
        vehicle = new VehicleRig();
        var gm = GameManager.instance!;
        var list = new List<BoostData>();
        foreach (var b in Enum.GetValues<Boosts>())
        {
            list.Add(new BoostData
            {
                boostType = b,
                boostDuration = Duration(b),
                boostPower = b switch { Boosts.MONEY_MAGNET_BOOST => 6f, Boosts.TRIPLE_COINS_BOOST => 3f, Boosts.SPEED_BOOST => 0.4f, _ => 1f },
                icon = GameArt.Sprite(GameArt.BoostIconName(b)),
            });
        }
        gm.boostsData = new BoostsDataHolder { boosts = list.ToArray() };
        gm.boostsData.Init();
        gm.iconsData = GameContent.current.icons;
        foreach (var (boost, quantity) in stock)
        {
            for (var i = 0; i < quantity; i++) player.BuyBoost(boost);
        }
        if (slots != null) player.inventory = slots;

        var canvas = new SceneObject("Canvas", null, active: false, ui: true);
        canvas.AddComponent<Canvas>();
        (bar, stack) = BoostHud.Build(canvas.transform);
        canvas.SetActive(true);
        _onClicked = b =>
        {
            fired.Add(b);
            car.InvokeBoost((int)b);
        };
        InventoryWidget.onBoostClicked += _onClicked;
        host.Step();
    }

    public InventorySlot Slot(int i) => bar.Slots[i];

    public ActiveEffectWidget? Widget(IconType icon) => stack.GetWidget(icon);

    public void Dispose()
    {
        InventoryWidget.onBoostClicked -= _onClicked;
        vehicle.Dispose();
    }
}
