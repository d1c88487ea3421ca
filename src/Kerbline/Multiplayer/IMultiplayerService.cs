using Kerbline.Engine;

namespace Kerbline.Multiplayer;

/// <summary>
/// What online play needs of a room-based realtime service: the connection and rooms, room events and networked
/// objects, which one service object may serve together. The server assigns actor numbers and stamps every
/// message with its sender.
/// </summary>
public interface IMultiplayerService : IRoomConnection, IRoomEvents, INetworkObjects
{
    public const int maxPlayersPerRoom = 4;
    public const int defaultRate = 10;

    /// <summary>
    /// Holds room events, state and remote calls that arrive while <paramref name="load"/> runs, and delivers them
    /// in order once the new scene is there, so the objects they are for exist.
    /// </summary>
    void HoldMessagesWhile(SceneLoad load);

    /// <summary>A scene load is about to begin: what arrives until it starts is held for it too.</summary>
    void HoldUntilSceneLoads() { }
}
