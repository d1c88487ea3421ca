namespace Kerbline.Rooms;

/// <summary>A room event as a closed room keeps it for players who come back: who raised it, its code and content.</summary>
public readonly record struct KeptEvent(int senderActor, byte code, int? content);
