using Kerbline.Core;

namespace Kerbline.Multiplayer;

/// <summary>Who sent a remote call or a state update (stamped by the server) and when, in seconds of server time.</summary>
public readonly record struct NetworkMessageInfo(RoomPlayer? sender, double timestamp);
