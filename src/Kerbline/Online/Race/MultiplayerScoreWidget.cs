using System.Globalization;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Vehicle;

namespace Kerbline.Online.Race;

/// <summary>One result row: the car's paint, the player's picture and name, the place and the coins earned.</summary>
public sealed class MultiplayerScoreWidget : Component
{
    public Image? panel1;
    public Image? panel2;
    public Image? playerIcon;
    public Text? playerName;
    public Text? playerPlace;
    public PriceTag? coinsEarnedLabel;

    private NetworkPlayerData? playerData;

    public int coins { get; private set; }

    /// <summary>Each client pays only its own player; the others' rows just show what they earned.</summary>
    public void SetData(VehicleController vehicleController, int earned, int place)
    {
        coins = earned;
        var paint = vehicleController.assignedColor;
        if (paint != null)
        {
            if (panel1 != null) panel1.color = paint.color;
            if (panel2 != null) panel2.color = paint.color;
        }
        var owner = vehicleController.assignedPlayer;
        var players = GameManager.instance?.currentPlayers;
        playerData = owner != null && players != null && players.TryGetValue(owner, out var d) ? d : null;
        if (playerIcon != null && playerData?.image != null) playerIcon.sprite = playerData.image;
        if (playerName != null) playerName.text = owner?.nickName ?? "";
        if (playerPlace != null) playerPlace.text = place.ToString(CultureInfo.InvariantCulture);
        if (coinsEarnedLabel != null)
        {
            coinsEarnedLabel.SetState(earned > 0);
            if (earned > 0) coinsEarnedLabel.SetValue(earned);
        }
        if (earned > 0 && vehicleController.isMine) GameManager.AddCoins(earned);
    }
}
