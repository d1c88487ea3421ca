using System.Numerics;

namespace Kerbline.Rooms;

/// <summary>A networked object as announced by the server: its id there, owner, and how it was created.</summary>
public sealed class RoomObject
{
    public int viewId { get; init; }
    public int ownerActor { get; init; }
    /// <summary>The creator's own number for it; meaningful only where <see cref="isMine"/>.</summary>
    public int token { get; init; }
    public bool isMine { get; init; }
    public string templateName { get; init; } = "";
    public Vector3 position { get; init; }
    public Quaternion rotation { get; init; } = Quaternion.Identity;
    public byte group { get; init; }
    public RoomValue[] data { get; init; } = [];
}
