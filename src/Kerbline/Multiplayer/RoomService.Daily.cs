using System.Security.Cryptography;
using Kerbline.Rooms;

namespace Kerbline.Multiplayer;

// The daily board through the room service: a finished daily run signed with the player's key and handed in
// under the player's name, and a day's board asked for.
public abstract partial class RoomService
{
    public event Action<DailyAnswer>? onDailyResult;
    public event Action<DailyRows>? onDailyRows;
    public event Action<DailyRecording>? onDailyRecording;

    /// <summary>
    /// Hands a daily run in under <paramref name="name"/> (sent as this connection's nickname first, so the name
    /// the server holds is the one signed). False when not connected or the run is too large to send.
    /// </summary>
    public bool SubmitDaily(string day, string name, ECDsa key, byte[] recording)
    {
        if (!isConnectedAndReady) return false;
        client.SetNickname(name);
        var held = client.NicknameAsHeld(name);
        var signature = DailySigning.Sign(key, day, held, recording);
        return client.SubmitDaily(day, key.ExportSubjectPublicKeyInfo(), signature, recording);
    }

    /// <summary>Asks for the recording of a board row's run; false when not connected.</summary>
    public bool AskDailyRun(string day, string playerId)
    {
        if (!isConnectedAndReady) return false;
        client.AskDailyRun(day, playerId);
        return true;
    }

    public bool AskDailyBoard(string day, string playerId)
    {
        if (!isConnectedAndReady) return false;
        client.AskDailyBoard(day, playerId);
        return true;
    }
}
