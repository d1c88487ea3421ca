namespace Kerbline.Rooms;

/// <summary>The bytes that travel with a disconnect or a refused connection: a code and one line of reason.</summary>
public static class RoomFarewell
{
    public static byte[] Create(FarewellCode code, string reason)
    {
        var w = new RoomWriter(64);
        Write(w, code, reason);
        return w.written.ToArray();
    }

    public static void Write(RoomWriter w, FarewellCode code, string reason)
    {
        w.Reset();
        w.WriteByte((byte)RoomNotice.FAREWELL);
        w.WriteByte((byte)code);
        w.WriteString(reason.Length <= 120 ? reason : reason[..120]);
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out FarewellCode code, out string reason)
    {
        code = 0;
        reason = "";
        var r = new RoomReader(data);
        if (!r.TryReadByte(out var op) || op != (byte)RoomNotice.FAREWELL || !r.TryReadByte(out var c)) return false;
        code = (FarewellCode)c;
        return r.TryReadString(RoomProtocol.maxStringBytes, out reason);
    }

    /// <summary>The farewell that refuses a hello: an old client is told to update, so the game can say so.</summary>
    public static byte[] ForRefusal(HelloResult result) =>
        Create(result == HelloResult.UPDATE_REQUIRED ? FarewellCode.UPDATE_REQUIRED : FarewellCode.REFUSED, Describe(result));

    /// <summary>The line a refused hello is answered with.</summary>
    public static string Describe(HelloResult result) => result switch
    {
        HelloResult.OK => "accepted",
        HelloResult.PROTOCOL_MISMATCH => "the room protocol versions differ",
        HelloResult.GAME_VERSION_MISMATCH => "the game versions differ",
        HelloResult.WRONG_APPLICATION => "another application's server",
        HelloResult.SERVER_FULL => "the server is full",
        HelloResult.UPDATE_REQUIRED => "the game needs an update for this server",
        _ => "not a game client",
    };
}
