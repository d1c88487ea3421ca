using System.Numerics;
using Kerbline.Core;

namespace Kerbline.Multiplayer;

/// <summary>Objects created on every client of the room, each owned by the client that made it.</summary>
public interface INetworkObjects
{
    /// <summary>Creates the template here, owned by this client, and a copy on every other client.</summary>
    NetworkView Instantiate(string templateName, Vector3 position, Quaternion rotation, NetValue[]? data);
    /// <summary>Removes the object here and its copies elsewhere.</summary>
    void Destroy(NetworkView view);
}
