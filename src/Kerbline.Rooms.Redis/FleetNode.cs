namespace Kerbline.Rooms.Redis;

/// <summary>A live node of the fleet as the directory lists it: where its players reach it and how many it seats.</summary>
public readonly record struct FleetNode(string id, string address, int port, int load);
