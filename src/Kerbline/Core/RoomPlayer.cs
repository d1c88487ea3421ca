namespace Kerbline.Core;

/// <summary>
/// A player handle of the multiplayer service. Only the local player's nickname and properties can be
/// written; the service publishes them, and the server stamps them with this client's actor number.
/// Each service keeps one handle per player, so handles can key dictionaries.
/// </summary>
public abstract class RoomPlayer
{
    private readonly Dictionary<string, NetValue> _properties = new();
    private string _nickName = "";

    protected RoomPlayer(int actorNumber, bool isLocal)
    {
        this.actorNumber = actorNumber;
        this.isLocal = isLocal;
    }

    /// <summary>The room's number for this player, given by the server; -1 before the first room.</summary>
    public int actorNumber { get; protected internal set; }
    public bool isLocal { get; }
    public abstract bool isMasterClient { get; }
    /// <summary>The player's connection dropped and the server holds the seat for them.</summary>
    public bool isAway { get; protected internal set; }

    public string nickName
    {
        get => _nickName;
        set
        {
            if (!isLocal) throw new InvalidOperationException("Only the local player's nickname can be changed");
            _nickName = value ?? "";
            PublishNickName(_nickName);
        }
    }

    public IReadOnlyDictionary<string, NetValue> customProperties => _properties;

    /// <summary>Merges the values into the local player's properties; they reach every client of the room and later rooms.</summary>
    public void SetCustomProperties(IReadOnlyDictionary<string, NetValue> values)
    {
        if (!isLocal) throw new InvalidOperationException("Only the local player's properties can be changed");
        foreach (var kv in values) _properties[kv.Key] = kv.Value;
        PublishProperties(values);
    }

    /// <summary>The text of a property, or null when it is absent or not text.</summary>
    public string? GetString(string key) => _properties.TryGetValue(key, out var v) ? v.AsString() : null;

    /// <summary>Sends the change to the service; the local value is already set.</summary>
    protected abstract void PublishNickName(string name);
    protected abstract void PublishProperties(IReadOnlyDictionary<string, NetValue> changed);

    /// <summary>Applies what the server reported for this player.</summary>
    protected internal void ApplyRemote(string? name, IReadOnlyDictionary<string, NetValue>? changed)
    {
        if (name != null) _nickName = name;
        if (changed == null) return;
        foreach (var kv in changed) _properties[kv.Key] = kv.Value;
    }

    public override string ToString() => $"#{actorNumber} {_nickName}";
}
