using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;
using Kerbline.Rooms;

namespace Kerbline.Online.Daily;

/// <summary>
/// Hands the waiting daily runs to the board whenever the room server is connected, one at a time, oldest first;
/// with no server they wait in the data folder (a week at most) and the daily run plays and keeps its own best
/// all the same. An answer that is final (entered, or refused for the run itself) marks the run answered; a
/// board that is missing, busy or unavailable leaves it waiting for the next connection. The day's rank goes to
/// the save.
/// </summary>
public sealed class DailySender : Component
{
    /// <summary>Seconds to wait for an answer before the run may be handed in again.</summary>
    public const float answerTimeout = 30f;

    public MultiplayerLink? link;
    public string dataFolder = "";
    public Func<DateTime> utcNow = () => DateTime.UtcNow;

    private DailySubmissions? _waiting;
    private RoomService? _service;
    private string? _sentDay;
    private float _sentAt;
    private bool _checkedThisConnection;
    private Action<DailyAnswer>? _onAnswer;
    private System.Security.Cryptography.ECDsa? _key;

    /// <summary>Runs handed in and answers heard, for tests and the log.</summary>
    public int sent { get; private set; }
    public DailyAnswer? lastAnswer { get; private set; }

    protected override void Start() => _waiting = new DailySubmissions(dataFolder);

    protected override void Update()
    {
        // Never makes the service: a player who never goes online opens no connection for the board.
        var service = link?.created as RoomService;
        if (service != _service) Follow(service);
        if (_service == null || _waiting == null) return;
        if (!_service.isConnectedAndReady)
        {
            _checkedThisConnection = false;
            return;
        }
        if (_sentDay != null)
        {
            if (Time.unscaledTime - _sentAt < answerTimeout) return;
            _sentDay = null;
        }
        if (_checkedThisConnection) return;
        SendNext();
    }

    private void SendNext()
    {
        var today = DateOnly.FromDateTime(utcNow().ToUniversalTime());
        var days = _waiting!.Waiting(today);
        if (days.Count == 0)
        {
            _checkedThisConnection = true;
            return;
        }
        var day = days[0];
        var recording = _waiting.Recording(day);
        if (recording == null)
        {
            _waiting.MarkAnswered(day);
            return;
        }
        _key ??= PlayerKey.LoadOrCreate(dataFolder);
        var name = SavedData.current?.playersData.playerName ?? "";
        if (!_service!.SubmitDaily(day, name, _key, recording))
        {
            Log.Warning($"Daily run {day}: too large to hand in; it is not sent");
            _waiting.MarkAnswered(day);
            return;
        }
        _sentDay = day;
        _sentAt = Time.unscaledTime;
        sent++;
        Log.Info($"Daily run {day}: handed to the board");
    }

    private void OnAnswer(DailyAnswer answer)
    {
        var day = _sentDay;
        _sentDay = null;
        lastAnswer = answer;
        if (day == null || _waiting == null) return;
        if (!answer.accepted && IsPassing(answer.reason))
        {
            Log.Info($"Daily run {day}: the board cannot take it now ({answer.reason}); it waits");
            _checkedThisConnection = true;
            return;
        }
        _waiting.MarkAnswered(day);
        var save = SavedData.current;
        if (save != null && answer.rank > 0 && save.daily.day == day)
        {
            save.daily.rank = answer.rank;
            SavedData.Save();
        }
        Log.Info(answer.accepted ? $"Daily run {day}: on the board, place {answer.rank}" : $"Daily run {day}: refused by the board ({answer.reason})");
    }

    // Refusals that say nothing about the run: it is handed in again on a later connection.
    private static bool IsPassing(string reason) =>
        reason is "this server keeps no daily board" or "the daily board is unavailable" or "the verifier is busy";

    private void Follow(RoomService? service)
    {
        if (_service != null && _onAnswer != null) _service.onDailyResult -= _onAnswer;
        _service = service;
        _sentDay = null;
        _checkedThisConnection = false;
        if (_service != null) _service.onDailyResult += _onAnswer ??= OnAnswer;
    }

    protected override void OnDestroy()
    {
        Follow(null);
        _key?.Dispose();
    }
}
