using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>Shows the saved coin balance and follows every change of it.</summary>
public sealed class CoinCounterWidget : Component
{
    public Text? amount;

    private PlayerSavedData? _player;
    private Action<int>? _handler;

    protected override void Start()
    {
        _player = SavedData.current?.playersData;
        if (_player == null) return;
        _handler = Show;
        _player.onCoinsUpdate += _handler;
        Show(_player.Coins);
    }

    protected override void OnDestroy()
    {
        if (_player != null && _handler != null) _player.onCoinsUpdate -= _handler;
    }

    // Changes only when coins do, so the string is built then and not per frame.
    private void Show(int coins)
    {
        if (amount != null) amount.text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
