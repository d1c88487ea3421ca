using Microsoft.Extensions.Logging;

namespace Kerbline.Rooms;

// The daily board's requests: carried to the desk, answered when the desk has answered. A submission waits for
// a replay, so its answer comes on a later turn of the loop, picked up by Tick on the hub's thread.
public sealed partial class RoomHub
{
    private readonly List<(HubClient client, Task task)> _boardPending = new();

    /// <summary>Requests the board has not answered yet.</summary>
    public int boardPending => _boardPending.Count;

    private string? DailySubmit(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadString(RoomProtocol.maxStringBytes, out var day)
            || !r.TryReadByte(out var keyLength) || !r.TryReadBytes(keyLength, out var key)
            || !r.TryReadByte(out var signatureLength) || !r.TryReadBytes(signatureLength, out var signature)
            || !r.TryReadInt(out var length) || length < 0 || length > RoomProtocol.maxSubmissionBytes || !r.TryReadBytes(length, out var recording))
            return "a malformed daily submission";
        if (r.remaining != 0) return trailing;
        var desk = _options.board;
        if (desk == null)
        {
            SendDailyAnswer(c, new DailyAnswer(false, "this server keeps no daily board", 0));
            return null;
        }
        // Shown under the connection's own nickname, as cleaned when it was set: nobody submits under another's.
        var submission = new DailySubmission(day, c.nickname, key.ToArray(), signature.ToArray(), recording.ToArray());
        _boardPending.Add((c, Ask(() => desk.SubmitAsync(submission))));
        return null;
    }

    private string? DailyBoard(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadString(RoomProtocol.maxStringBytes, out var day) || !r.TryReadString(RoomProtocol.maxStringBytes, out var player))
            return "a malformed daily board request";
        if (r.remaining != 0) return trailing;
        var desk = _options.board;
        if (desk == null)
        {
            SendDailyRows(c, new DailyRows(day, [], null));
            return null;
        }
        _boardPending.Add((c, Ask(() => desk.BoardAsync(day, player))));
        return null;
    }

    private string? DailyRun(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadString(RoomProtocol.maxStringBytes, out var day) || !r.TryReadString(RoomProtocol.maxStringBytes, out var player))
            return "a malformed daily run request";
        if (r.remaining != 0) return trailing;
        var desk = _options.board;
        if (desk == null)
        {
            SendDailyRecording(c, new DailyRecording(day, player, []));
            return null;
        }
        _boardPending.Add((c, Ask(async () => new DailyRecording(day, player, await desk.RecordingAsync(day, player).ConfigureAwait(false) ?? []))));
        return null;
    }

    // A desk that throws at once fails its task instead, so one broken board never takes the hub's thread down.
    private static Task Ask<T>(Func<Task<T>> ask)
    {
        try { return ask(); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    /// <summary>Sends the answers the desk has finished; a client gone since hears nothing.</summary>
    private void DrainBoard()
    {
        for (var i = 0; i < _boardPending.Count; i++)
        {
            var (c, task) = _boardPending[i];
            if (!task.IsCompleted) continue;
            _boardPending.RemoveAt(i--);
            if (c.gone) continue;
            if (task.IsCompletedSuccessfully)
            {
                if (task is Task<DailyAnswer> a) SendDailyAnswer(c, a.Result);
                else if (task is Task<DailyRows> rows) SendDailyRows(c, rows.Result);
                else if (task is Task<DailyRecording> run) SendDailyRecording(c, run.Result);
                continue;
            }
            _log.LogWarning(task.Exception?.GetBaseException(), "The daily board failed a request of peer {Peer}", c.peerId);
            if (task is Task<DailyAnswer>) SendDailyAnswer(c, new DailyAnswer(false, "the daily board is unavailable", 0));
            else if (task is Task<DailyRecording>) SendDailyRecording(c, new DailyRecording("", "", []));
            else SendDailyRows(c, new DailyRows("", [], null));
        }
    }

    private void SendDailyAnswer(HubClient c, DailyAnswer answer)
    {
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.DAILY_RESULT);
        _out.WriteBool(answer.accepted);
        _out.WriteString(Cut(answer.reason));
        _out.WriteInt(answer.rank);
        Send(c.peerId, RoomChannel.RELIABLE);
    }

    private void SendDailyRows(HubClient c, DailyRows rows)
    {
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.DAILY_ROWS);
        _out.WriteString(Cut(rows.day));
        var count = Math.Min(rows.top.Count, RoomProtocol.maxBoardRows);
        _out.WriteByte((byte)count);
        for (var i = 0; i < count; i++) WriteRow(rows.top[i]);
        _out.WriteBool(rows.own != null);
        if (rows.own != null) WriteRow(rows.own);
        Send(c.peerId, RoomChannel.RELIABLE);
    }

    // A stored recording past the cap is one no client could read: it is sent as none.
    private void SendDailyRecording(HubClient c, DailyRecording run)
    {
        var bytes = run.recording.Length <= RoomProtocol.maxSubmissionBytes ? run.recording : [];
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.DAILY_RECORDING);
        _out.WriteString(Cut(run.day));
        _out.WriteString(Cut(run.player));
        _out.WriteInt(bytes.Length);
        _out.WriteBytes(bytes);
        Send(c.peerId, RoomChannel.RELIABLE);
    }

    private void WriteRow(DailyRow row)
    {
        _out.WriteInt(row.rank);
        _out.WriteString(Cut(row.player));
        _out.WriteString(Cut(row.name));
        _out.WriteFloat(float.IsFinite(row.distance) ? row.distance : 0f);
        _out.WriteInt(row.coins);
    }

    private static string Cut(string s) => s.Length <= 64 ? s : s[..64];
}
