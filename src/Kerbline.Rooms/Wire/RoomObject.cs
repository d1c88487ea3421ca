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

    private LatestState _state;

    /// <summary>The last state-stream payload of the object that this client saw (sent or received); empty before any.</summary>
    public ReadOnlySpan<byte> latestState => _state.span;

    internal void SetState(ReadOnlySpan<byte> state) => _state.Set(state);

    /// <summary>How it was created, as a creation message carries it and a rebuilt room makes it again.</summary>
    internal void WriteCreation(RoomWriter w)
    {
        w.WriteString(templateName);
        w.WriteVector3(position);
        w.WriteQuaternion(rotation);
        w.WriteByte(group);
        w.WriteByte((byte)data.Length);
        foreach (var v in data) w.WriteValue(v);
    }

    internal RoomObject Copy(bool mine)
    {
        var copy = new RoomObject
        {
            viewId = viewId,
            ownerActor = ownerActor,
            token = token,
            isMine = mine,
            templateName = templateName,
            position = position,
            rotation = rotation,
            group = group,
            data = data,
        };
        copy.SetState(latestState);
        return copy;
    }
}
