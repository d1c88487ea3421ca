using System.Globalization;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Rooms;

namespace Kerbline.Online.Daily;

/// <summary>
/// DAILY BOARD: the top of today's board with names, distances and coins, the player's own row highlighted (and
/// shown under the top when it is further down). Asked for when the page opens; without a connection it says so.
/// </summary>
public sealed class DailyBoardScreen : MenuScreen
{
    public const string noConnectionText = "NO INTERNET CONNECTION";
    public const string emptyText = "NO RUNS ON THE BOARD YET";

    public MultiplayerLink? link;
    public Func<DateTime> utcNow = () => DateTime.UtcNow;
    public string dataFolder = "";
    /// <summary>The visible rows, top first; the last one is kept for the player's own row below the top.</summary>
    public Text[] rows = [];
    public Image[] rowBacks = [];
    public Text? status;
    public Color ownRow = Color.white;
    public Color otherRow = Color.white;

    private RoomService? _service;
    private Action<DailyRows>? _onRows;
    private string _me = "";

    /// <summary>The board last shown; none before it arrived.</summary>
    public DailyRows? shown { get; private set; }

    public override void Open()
    {
        base.Open();
        Ask();
    }

    public void Ask()
    {
        Clear();
        var service = link?.created as RoomService;
        if (service != _service)
        {
            if (_service != null && _onRows != null) _service.onDailyRows -= _onRows;
            _service = service;
            if (_service != null) _service.onDailyRows += _onRows ??= Show;
        }
        if (_me.Length == 0 && dataFolder.Length > 0)
        {
            using var key = PlayerKey.LoadOrCreate(dataFolder);
            _me = PlayerKey.IdOf(key);
        }
        if (_service == null || !_service.AskDailyBoard(DailyRoad.DayOf(utcNow()), _me)) SetStatus(noConnectionText);
    }

    private void Clear()
    {
        shown = null;
        for (var i = 0; i < rows.Length; i++) rows[i].sceneObject.SetActive(false);
        SetStatus("");
    }

    private void SetStatus(string text)
    {
        if (status != null) status.text = text.Length == 0 ? "" : Localization.Shown(text);
    }

    public void Show(DailyRows board)
    {
        if (board.day != DailyRoad.DayOf(utcNow())) return;
        shown = board;
        var culture = CultureInfo.CurrentCulture;
        var showsOwn = false;
        // Room for the top, less one line when the player's own row is further down and needs it.
        var room = rows.Length - (board.own != null && board.own.rank > rows.Length ? 1 : 0);
        var n = Math.Min(room, board.top.Count);
        for (var i = 0; i < n; i++)
        {
            var mine = board.top[i].player == _me;
            showsOwn |= mine;
            Fill(i, board.top[i], mine, culture);
        }
        if (!showsOwn && board.own != null && n < rows.Length) Fill(n++, board.own, true, culture);
        for (var i = n; i < rows.Length; i++) rows[i].sceneObject.SetActive(false);
        SetStatus(board.top.Count == 0 ? emptyText : "");
    }

    private void Fill(int i, DailyRow row, bool mine, CultureInfo culture)
    {
        rows[i].sceneObject.SetActive(true);
        rows[i].text = string.Format(culture, "{0,3}.  {1}   {2:0} m   {3}", row.rank, row.name.Length > 0 ? row.name : "?", row.distance, row.coins);
        rows[i].color = mine ? ownRow : otherRow;
        if (i < rowBacks.Length) rowBacks[i].color = mine ? new Color(ownRow.r, ownRow.g, ownRow.b, 0.18f) : new Color(0f, 0f, 0f, 0f);
    }

    protected override void OnDestroy()
    {
        if (_service != null && _onRows != null) _service.onDailyRows -= _onRows;
    }
}
