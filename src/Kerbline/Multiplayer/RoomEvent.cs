namespace Kerbline.Multiplayer;

/// <summary>
/// A room event as delivered: its code, its one optional integer, and the sender's actor number as stamped
/// by the server (a client never names the sender itself).
/// </summary>
public readonly record struct RoomEvent(byte code, int? content, int senderActor);
