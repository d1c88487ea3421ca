namespace Kerbline.Rooms;

/// <summary>A seat of a room as the wire describes it: the player in it, as the server last said, and its token hash.</summary>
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
    /// <summary>The SHA-256 of the seat's resume token, which a rebuilt room checks claims against.</summary>
    public byte[] tokenHash { get; internal set; } = [];
    /// <summary>The player's connection dropped and its seat waits for it.</summary>
    public bool isAway { get; internal set; }

    internal RoomMember Copy()
    {
        var copy = new RoomMember(actor, nickname) { tokenHash = tokenHash, isAway = isAway };
        foreach (var (key, value) in _properties) copy._properties[key] = value;
        return copy;
    }

    internal void Apply(string key, in RoomValue value)
    {
        if (value.kind == RoomValueKind.NONE) _properties.Remove(key);
        else _properties[key] = value;
    }

    public override string ToString() => $"#{actor} {nickname}";
}
