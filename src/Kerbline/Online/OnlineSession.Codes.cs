using System.Collections;
using Kerbline.Engine;
using Kerbline.Multiplayer;
using Kerbline.Rooms;

namespace Kerbline.Online;

// Rooms for friends: a private room made with a code, joined or watched by it.
public sealed partial class OnlineSession
{
    private CodeRefusal? _refusal;
    private IPrivateRooms? _privateRooms;

    /// <summary>Who watches this client's room changed.</summary>
    public event Action? onSpectatorsChanged;

    /// <summary>The nicknames of those watching this client's room, oldest first.</summary>
    public IReadOnlyList<string> spectators => _privateRooms?.spectators ?? [];

    private void BindPrivate(IPrivateRooms rooms)
    {
        _privateRooms = rooms;
        rooms.onCodeFailed += CodeFailed;
        rooms.onSpectatorsChanged += () => onSpectatorsChanged?.Invoke();
    }

    /// <summary>Watching this room without a seat.</summary>
    public bool isSpectator => created is { isSpectator: true };

    /// <summary>The code of the private room this client is in or watches; empty for any other.</summary>
    public string roomCode => created?.roomCode ?? "";

    /// <summary>Whether the service can make and find rooms by code (an offline one cannot).</summary>
    public bool hasPrivateRooms => service is IPrivateRooms;

    /// <summary>Makes a private room and goes into it; its price, if any, is the caller's to take.</summary>
    public IEnumerator CreatePrivate(RoomAttempt attempt)
    {
        attempt.triedToCreate = true;
        attempt.onStep?.Invoke("CREATING ROOM");
        var asked = AskPrivate(rooms => rooms.CreatePrivateRoom());
        while (asked && !_joinAnswered) yield return WaitForEndOfFrame.instance;
        End(attempt, asked && _joinedRoom);
    }

    /// <summary>A seat (or, with <paramref name="watch"/>, a spectator's place) in the room of a code as typed.</summary>
    public IEnumerator JoinByCode(string code, bool watch, RoomAttempt attempt)
    {
        attempt.onStep?.Invoke("JOINING ROOM");
        var asked = AskPrivate(rooms =>
        {
            if (watch) rooms.WatchRoomByCode(code);
            else rooms.JoinRoomByCode(code);
        });
        while (asked && !_joinAnswered) yield return WaitForEndOfFrame.instance;
        End(attempt, asked && _joinedRoom);
    }

    /// <summary>What the game says for a refusal, as a text to translate.</summary>
    public static string Describe(CodeRefusal? why) => why switch
    {
        CodeRefusal.WRONG_CODE => "WRONG CODE",
        CodeRefusal.ROOM_GONE => "THAT ROOM IS GONE",
        CodeRefusal.ROOM_FULL => "THAT ROOM IS FULL",
        CodeRefusal.ROOM_CLOSED => "THAT ROOM IS CLOSED",
        CodeRefusal.ROOM_RACING => "THAT RACE HAS STARTED",
        CodeRefusal.TOO_MANY_TRIES => "TOO MANY TRIES, WAIT A MINUTE",
        CodeRefusal.UNAVAILABLE => "MATCHMAKING UNAVAILABLE",
        _ => "FAILED, TRY LATER",
    };

    // Not ready, or no rooms by code here: the attempt fails at once, as the server would have it fail.
    private bool AskPrivate(Action<IPrivateRooms> request)
    {
        _joinAnswered = false;
        _joinedRoom = false;
        _refusal = null;
        if (!isReady || service is not IPrivateRooms rooms)
        {
            _refusal = CodeRefusal.UNAVAILABLE;
            return false;
        }
        request(rooms);
        return true;
    }

    private void CodeFailed(CodeRefusal why)
    {
        Log.Info($"Room: no way in by that code ({why})");
        _refusal = why;
        _joinAnswered = true;
    }
}
