namespace Kerbline.Rooms.Redis;

/// <summary>A node's running totals as it publishes them with each heartbeat, so any node's status page shows every node.</summary>
public readonly record struct NodeFigures(long messagesIn, long messagesOut, double relayDelayP99Ms, int rooms);
