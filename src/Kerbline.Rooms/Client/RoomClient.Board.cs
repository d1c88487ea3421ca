namespace Kerbline.Rooms;

// The daily board from the client's side: a signed run handed in, a day's rows asked for, and their answers.
public sealed partial class RoomClient
{
    /// <summary>Hands a finished daily run in; DAILY_RESULT answers once the server has replayed it.</summary>
    public bool SubmitDaily(string day, ReadOnlySpan<byte> publicKey, ReadOnlySpan<byte> signature, ReadOnlySpan<byte> recording)
    {
        if (publicKey.Length > RoomProtocol.maxPublicKeyBytes || signature.Length > RoomProtocol.maxSignatureBytes
            || recording.Length > RoomProtocol.maxSubmissionBytes) return false;
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.DAILY_SUBMIT);
        _out.WriteString(day);
        _out.WriteByte((byte)publicKey.Length);
        _out.WriteBytes(publicKey);
        _out.WriteByte((byte)signature.Length);
        _out.WriteBytes(signature);
        _out.WriteInt(recording.Length);
        _out.WriteBytes(recording);
        Send(RoomChannel.RELIABLE);
        return true;
    }

    /// <summary>The nickname as the server will hold it once <see cref="SetNickname"/> has sent it: what a daily run's signature names.</summary>
    public string NicknameAsHeld(string nickname) => RoomNames.Clean(Cut(RoomNames.Clean(nickname ?? ""), limits.maxNicknameChars));

    /// <summary>Asks for the top of a day's board and the row of <paramref name="playerId"/> (empty for none).</summary>
    public void AskDailyBoard(string day, string playerId)
    {
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.DAILY_BOARD);
        _out.WriteString(day);
        _out.WriteString(playerId);
        Send(RoomChannel.RELIABLE);
    }

    /// <summary>Asks for the recording of a player's best of a day (a row's player id); DAILY_RECORDING answers.</summary>
    public void AskDailyRun(string day, string playerId)
    {
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.DAILY_RUN);
        _out.WriteString(day);
        _out.WriteString(playerId);
        Send(RoomChannel.RELIABLE);
    }

    private bool ReadDailyRecording(ref RoomReader r)
    {
        if (!r.TryReadString(RoomProtocol.maxStringBytes, out var day) || !r.TryReadString(RoomProtocol.maxStringBytes, out var player)
            || !r.TryReadInt(out var length) || length < 0 || length > RoomProtocol.maxSubmissionBytes || !r.TryReadBytes(length, out var bytes)) return false;
        _listener.OnDailyRecording(new DailyRecording(day, player, bytes.ToArray()));
        return true;
    }

    private bool ReadDailyResult(ref RoomReader r)
    {
        if (!r.TryReadBool(out var accepted) || !r.TryReadString(RoomProtocol.maxStringBytes, out var reason) || !r.TryReadInt(out var rank)) return false;
        _listener.OnDailyResult(new DailyAnswer(accepted, reason, rank));
        return true;
    }

    private bool ReadDailyRows(ref RoomReader r)
    {
        if (!r.TryReadString(RoomProtocol.maxStringBytes, out var day) || !r.TryReadByte(out var count)) return false;
        var rows = new List<DailyRow>(count);
        for (var i = 0; i < count; i++)
        {
            if (!TryReadRow(ref r, out var row)) return false;
            rows.Add(row);
        }
        if (!r.TryReadBool(out var hasOwn)) return false;
        DailyRow? own = null;
        if (hasOwn)
        {
            if (!TryReadRow(ref r, out var mine)) return false;
            own = mine;
        }
        _listener.OnDailyRows(new DailyRows(day, rows, own));
        return true;
    }

    private static bool TryReadRow(ref RoomReader r, out DailyRow row)
    {
        row = null!;
        if (!r.TryReadInt(out var rank) || !r.TryReadString(RoomProtocol.maxStringBytes, out var player) || !r.TryReadString(RoomProtocol.maxStringBytes, out var name)
            || !r.TryReadFloat(out var distance) || !r.TryReadInt(out var coins)) return false;
        row = new DailyRow(rank, player, name, distance, coins);
        return true;
    }
}
