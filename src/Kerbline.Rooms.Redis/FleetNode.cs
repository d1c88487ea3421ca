namespace Kerbline.Rooms.Redis;

/// <summary>A live node of the fleet as the directory lists it: where its players reach it and how many it seats.</summary>
/// <param name="beatAtMs">When its last heartbeat landed, in Unix milliseconds (0: not known).</param>
/// <param name="figures">What the node published of itself with that heartbeat, for the status page.</param>
public readonly record struct FleetNode(string id, string address, int port, int load, long beatAtMs = 0, NodeFigures figures = default);
