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
/// RACE THIS RUN downloads the chosen row's run (the first row's unless another was tapped), has it made into a
/// ghost from its inputs, and races it on the road of the day.
/// </summary>
public sealed class DailyBoardScreen : MenuScreen
{
    public const string noConnectionText = "NO INTERNET CONNECTION";
    public const string emptyText = "NO RUNS ON THE BOARD YET";
    public const string loadingRunText = "LOADING THE RUN";
    public const string noGhostText = "THAT RUN CANNOT BE RACED";

    public MultiplayerLink? link;
    public Func<DateTime> utcNow = () => DateTime.UtcNow;
    public string dataFolder = "";
    /// <summary>The visible rows, top first; the last one is kept for the player's own row below the top.</summary>
    public Text[] rows = [];
    public Image[] rowBacks = [];
    public Text? status;
    public Color ownRow = Color.white;
    public Color otherRow = Color.white;

    /// <summary>Makes a downloaded recording into its ghost; without it no run is raced.</summary>
    public Func<byte[], Task<GhostRecording?>>? makeGhost;
    /// <summary>Races the ghost on the road of the day.</summary>
    public Action<GhostRecording>? raceGhost;

    private RoomService? _service;
    private Action<DailyRows>? _onRows;
    private Action<DailyRecording>? _onRecording;
    private string _me = "";
    private readonly List<DailyRow> _rowShown = new();
    private int _chosen;
    private string _asked = "";
    private Task? _making;
    private GhostRecording? _made;
    // Asked while there was no connection: the page asks again once there is one (opened at start, say).
    private bool _offline;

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
            if (_service != null && _onRecording != null) _service.onDailyRecording -= _onRecording;
            _service = service;
            if (_service != null) _service.onDailyRows += _onRows ??= Show;
            if (_service != null) _service.onDailyRecording += _onRecording ??= OnRecording;
        }
        if (_me.Length == 0 && dataFolder.Length > 0)
        {
            using var key = PlayerKey.LoadOrCreate(dataFolder);
            _me = PlayerKey.IdOf(key);
        }
        _offline = _service == null || !_service.AskDailyBoard(DailyRoad.DayOf(utcNow()), _me);
        if (_offline) SetStatus(noConnectionText);
    }

    /// <summary>The row RACE THIS RUN races; the first until another is tapped.</summary>
    public DailyRow? chosen => (uint)_chosen < (uint)_rowShown.Count ? _rowShown[_chosen] : null;

    public void Choose(int row)
    {
        if ((uint)row >= (uint)_rowShown.Count) return;
        _chosen = row;
        Paint();
    }

    /// <summary>RACE THIS RUN: asks the server for the chosen row's recording.</summary>
    public void RaceChosen()
    {
        if (chosen is not { } row || _making != null || _asked.Length > 0) return;
        if (_service == null || !_service.AskDailyRun(DailyRoad.DayOf(utcNow()), row.player))
        {
            SetStatus(noConnectionText);
            return;
        }
        _asked = row.player;
        SetStatus(loadingRunText);
    }

    private void OnRecording(DailyRecording run)
    {
        if (run.player != _asked) return;
        _asked = "";
        var day = DailyRoad.DayOf(utcNow());
        var inputs = run.found ? RunInputsFile.Decode(run.recording, out var problem) : null;
        problem = run.found ? "" : "the board holds no such run";
        if (inputs == null || run.day != day || inputs.seed != DailyRoad.SeedFor(day) || makeGhost == null)
        {
            Log.Warning($"DAILY BOARD: the run of {run.player} cannot be raced ({(inputs == null ? problem : "not today's road here")})");
            SetStatus(noGhostText);
            return;
        }
        _making = Collect(makeGhost(run.recording));
    }

    private async Task Collect(Task<GhostRecording?> making)
    {
        try { _made = await making.ConfigureAwait(false); }
        catch (Exception e)
        {
            Log.Warning($"DAILY BOARD: the ghost was not made ({e.Message})");
            _made = null;
        }
    }

    // The ghost is made off the main thread; it is picked up here, on it.
    protected override void Update()
    {
        base.Update();
        if (_offline && link?.created is RoomService { isConnectedAndReady: true }) Ask();
        if (_making is not { IsCompleted: true }) return;
        _making = null;
        var ghost = _made;
        _made = null;
        if (ghost == null)
        {
            SetStatus(noGhostText);
            return;
        }
        SetStatus("");
        raceGhost?.Invoke(ghost);
    }

    private void Clear()
    {
        shown = null;
        _rowShown.Clear();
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
        _chosen = 0;
        Paint();
        SetStatus(board.top.Count == 0 ? emptyText : "");
    }

    private void Fill(int i, DailyRow row, bool mine, CultureInfo culture)
    {
        rows[i].sceneObject.SetActive(true);
        rows[i].text = string.Format(culture, "{0,3}.  {1}   {2:0} m   {3}", row.rank, row.name.Length > 0 ? row.name : "?", row.distance, row.coins);
        rows[i].color = mine ? ownRow : otherRow;
        while (_rowShown.Count <= i) _rowShown.Add(row);
        _rowShown[i] = row;
    }

    // The own row keeps its tint; the chosen one is marked with a light band as well.
    private void Paint()
    {
        for (var i = 0; i < rowBacks.Length; i++)
        {
            var row = i < _rowShown.Count && rows[i].sceneObject.activeSelf ? _rowShown[i] : null;
            var mine = row != null && (row.player == _me || (shown?.own != null && row == shown.own));
            var alpha = row == null ? 0f : mine ? 0.18f : 0f;
            var tint = mine ? ownRow : Color.white;
            if (row != null && i == _chosen) alpha += 0.12f;
            rowBacks[i].color = new Color(tint.r, tint.g, tint.b, alpha);
        }
    }

    protected override void OnDestroy()
    {
        if (_service != null && _onRows != null) _service.onDailyRows -= _onRows;
        if (_service != null && _onRecording != null) _service.onDailyRecording -= _onRecording;
    }
}
