using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Multiplayer;

namespace Kerbline.Online.Rooms;

/// <summary>
/// Join a random room or create one, make a private one, or join or watch a friend's by its code. Each time it opens, the player's name, car and paint are published, so the
/// other players see what the garage last chose.
/// </summary>
public sealed class MultiplayerRoomOptionScreen : MenuScreen
{
    public const string selectedVehicleKey = "selected_vehicle";
    public const string vehicleColorKey = "vehicle_color";

    /// <summary>The run's online session, handed over by the scene builder.</summary>
    public OnlineSession? session;
    /// <summary>Where a friend's room code is typed, for JOIN WITH CODE and WATCH.</summary>
    public InputField? codeField;

    /// <summary>The buttons that make a room, shown out of reach while the purse cannot pay for one.</summary>
    public readonly List<ButtonExtended> pricedButtons = new();

    private readonly CoinWatch _coins = new();

    public string typedCode => codeField?.text ?? "";

    protected override void Awake()
    {
        base.Awake();
        codeField?.onValueChanged.AddListener(ShowAsCode);
    }

    protected override void OnDestroy()
    {
        _coins.Stop();
        base.OnDestroy();
    }

    // They stay pressable: a press still says why nothing happens.
    private void ShowAffordable(int coins)
    {
        foreach (var button in pricedButtons) button.SetLooksAvailable(coins >= RoomConnectionScreen.roomPrice);
    }

    // Codes are capitals; what is typed in small letters shows as the code it joins.
    private void ShowAsCode(string typed)
    {
        var code = typed.ToUpperInvariant();
        if (code != typed) codeField!.SetTextWithoutNotify(code);
    }

    public override void Open()
    {
        base.Open();
        // Watched from here: the save may have been replaced since the page was last open.
        _coins.Watch(ShowAffordable);
        ShowAffordable(CoinWatch.coins);
        PublishIdentity(session?.service, SavedData.current);
    }

    /// <summary>
    /// The nickname is the saved name as typed; a name longer than the server takes is cut to its cap by the
    /// connection when sent, never refused. Both properties go in one write.
    /// </summary>
    public static void PublishIdentity(IRoomConnection? service, SavedData? save)
    {
        if (service == null || save == null) return;
        var local = service.localPlayer;
        local.nickName = save.playersData.playerName ?? "";
        var vehicles = save.vehiclesData;
        var id = vehicles.selectedVehicle ?? "";
        var color = vehicles.savedColorsFastAccess.TryGetValue(id, out var c) ? c.colorID ?? "" : "";
        local.SetCustomProperties(new Dictionary<string, NetValue>
        {
            [selectedVehicleKey] = id,
            [vehicleColorKey] = color,
        });
    }
}
