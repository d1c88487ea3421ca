using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Vehicle;

namespace Kerbline.Online.Rooms;

/// <summary>One player of the room view: their name, their car turning in its paint, and the master's mark.</summary>
public sealed class RoomPlayerWidget : Component
{
    public const int maxNameLength = 24;
    public static readonly Color localTint = new(0.45f, 0.62f, 1.0f, 1f);

    public Image? bg;
    public RectTransform? widget;
    public Text? nameField;
    public RawImage? vehicleIcon;
    public Image? playerIcon;
    public SceneObject? masterClientIcon;
    public Template<VehiclesView3DItem>? carRendererPrefab;
    public RoomPlayer? player;
    /// <summary>How far in the first row's <see cref="widget"/> sits, and how much further left each row below it.</summary>
    public float firstRowInset = 120f;
    public float rowStep = 34f;

    private int prevChildCount;
    private VehiclesView3DItem? _rig;

    /// <summary>The preview rig of this row, once <see cref="SetData"/> made it.</summary>
    public VehiclesView3DItem? rig => _rig;

    public void SetData(RoomPlayer roomPlayer)
    {
        player = roomPlayer;
        var manager = GameManager.instance;
        var icon = manager != null && manager.iconsData.iconsFastAccess.TryGetValue(IconType.DEFAULT_USER_ICON, out var pair) ? pair.icon : null;
        if (manager != null) manager.currentPlayers[roomPlayer] = new NetworkPlayerData(roomPlayer, icon);

        ShowVehicle();
        if (playerIcon != null && icon != null) playerIcon.sprite = icon;

        if (roomPlayer.isLocal)
        {
            if (nameField != null) nameField.text = Localization.Shown("YOU");
            if (bg != null) bg.color = localTint;
        }
        else if (nameField != null)
        {
            nameField.text = Shorten(roomPlayer.nickName, maxNameLength);
        }
    }

    /// <summary>A name longer than <paramref name="max"/> shows its first <paramref name="max"/> characters and "...".</summary>
    public static string Shorten(string? name, int max)
    {
        name ??= "";
        return name.Length > max ? name[..max] + "..." : name;
    }

    /// <summary>Shows the player's car and paint from their properties; anything unknown falls back, never fails.</summary>
    public void ShowVehicle()
    {
        if (player == null || vehicleIcon == null || carRendererPrefab == null) return;
        if (_rig == null)
        {
            var image = vehicleIcon.sceneObject.GetComponent<Camera3DItemToImage>() ?? vehicleIcon.sceneObject.AddComponent<Camera3DItemToImage>();
            image.prefabToDisplay = carRendererPrefab;
            image.forceNew = true;
            _rig = image.Initialize() as VehiclesView3DItem;
            if (_rig == null) return;
        }
        var vehicle = PlayerVehicle(player, out var color);
        if (vehicle == null) return;
        _rig.ViewVehicle(vehicle);
        _rig.activeVehicleModel?.UpdateColor(color);
    }

    /// <summary>The vehicle and colour a player's properties name, or the first vehicle and its default colour.</summary>
    public static VehicleData? PlayerVehicle(RoomPlayer player, out VehicleColors color)
    {
        color = default;
        var vehicles = GameManager.instance?.vehicles;
        if (vehicles == null || vehicles.vehiclesData.Length == 0) return null;
        var id = player.GetString(MultiplayerRoomOptionScreen.selectedVehicleKey);
        if (id == null || !vehicles.vehiclesDataFastAccess.TryGetValue(id, out var vehicle))
        {
            Log.Warning($"Room: {player} shows vehicle \"{id}\", which is not in this game; showing {vehicles.vehiclesData[0].vehicleID}");
            vehicle = vehicles.vehiclesData[0];
        }
        var colorText = player.GetString(MultiplayerRoomOptionScreen.vehicleColorKey);
        if (Utils.TryToEnum(colorText, out color) && vehicle.HaveColor(color)) return vehicle;
        var fallback = vehicle.GetDefaultColor();
        color = fallback?.colorType ?? (VehicleColors)vehicle.defaultColor;
        Log.Warning($"Room: {player} paints {vehicle.vehicleID} \"{colorText}\", which it does not offer; showing {color}");
        return vehicle;
    }

    public void MasterClientCheck()
    {
        if (masterClientIcon != null) masterClientIcon.SetActive(player != null && player.isMasterClient);
    }

    protected override void Update()
    {
        var parent = transform.parent;
        if (parent == null) return;
        var count = parent.childCount;
        if (count != prevChildCount && widget != null)
            widget.anchoredPosition = new Vector2(firstRowInset - rowStep * transform.GetSiblingIndex(), 0f);
        prevChildCount = count;
    }
}
