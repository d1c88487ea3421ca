namespace Kerbline.Rooms;

/// <summary>A player of the room this client is in, as the server last described it.</summary>
public sealed class RoomMember
{
    internal readonly Dictionary<string, RoomValue> _properties = new(StringComparer.Ordinal);

    internal RoomMember(int actor, string nickname)
    {
        this.actor = actor;
        this.nickname = nickname;
    }

    public int actor { get; }
    public string nickname { get; internal set; }
    public IReadOnlyDictionary<string, RoomValue> properties => _properties;

    internal void Apply(string key, in RoomValue value)
    {
        if (value.kind == RoomValueKind.NONE) _properties.Remove(key);
        else _properties[key] = value;
    }

    public override string ToString() => $"#{actor} {nickname}";
}
