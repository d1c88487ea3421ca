namespace Kerbline.Rooms;

/// <summary>
/// The caps on what a client may send. The server announces its own in the welcome, and the client codec
/// cuts or refuses before sending, so an honest client never trips them; anything beyond them is a
/// violation. Lengths of text are in UTF-16 characters.
/// </summary>
public sealed record RoomLimits
{
    public static RoomLimits standard { get; } = new();

    public int maxMessageBytes { get; init; } = 1024;
    public int maxStateBytes { get; init; } = 256;
    public int maxNicknameChars { get; init; } = 32;
    public int maxKeyChars { get; init; } = 32;
    public int maxStringChars { get; init; } = 64;
    public int maxTemplateChars { get; init; } = 64;
    public int maxPropertiesPerWrite { get; init; } = 8;
    public int maxPropertiesPerPlayer { get; init; } = 16;
    public int maxDataValues { get; init; } = 16;
    public int maxCallArgs { get; init; } = 8;
    public int maxObjectsPerPlayer { get; init; } = 8;

    /// <summary>Keeps every cap inside what the wire can express.</summary>
    public RoomLimits Clamped() => this with
    {
        maxMessageBytes = Math.Clamp(maxMessageBytes, 64, 60_000),
        maxStateBytes = Math.Clamp(maxStateBytes, 1, 1024),
        maxNicknameChars = Math.Clamp(maxNicknameChars, 1, 80),
        maxKeyChars = Math.Clamp(maxKeyChars, 1, 80),
        maxStringChars = Math.Clamp(maxStringChars, 1, 80),
        maxTemplateChars = Math.Clamp(maxTemplateChars, 1, 80),
        maxPropertiesPerWrite = Math.Clamp(maxPropertiesPerWrite, 1, 64),
        maxPropertiesPerPlayer = Math.Clamp(maxPropertiesPerPlayer, 1, 64),
        maxDataValues = Math.Clamp(maxDataValues, 6, 64),
        maxCallArgs = Math.Clamp(maxCallArgs, 1, 64),
        maxObjectsPerPlayer = Math.Clamp(maxObjectsPerPlayer, 1, 255),
    };

    internal void Write(RoomWriter w)
    {
        w.WriteInt(maxMessageBytes);
        w.WriteInt(maxStateBytes);
        w.WriteByte((byte)maxNicknameChars);
        w.WriteByte((byte)maxKeyChars);
        w.WriteByte((byte)maxStringChars);
        w.WriteByte((byte)maxTemplateChars);
        w.WriteByte((byte)maxPropertiesPerWrite);
        w.WriteByte((byte)maxPropertiesPerPlayer);
        w.WriteByte((byte)maxDataValues);
        w.WriteByte((byte)maxCallArgs);
        w.WriteByte((byte)maxObjectsPerPlayer);
    }

    internal static bool TryRead(ref RoomReader r, out RoomLimits limits)
    {
        limits = standard;
        if (!r.TryReadInt(out var message) || !r.TryReadInt(out var state)) return false;
        if (!r.TryReadByte(out var nick) || !r.TryReadByte(out var key) || !r.TryReadByte(out var str)
            || !r.TryReadByte(out var template) || !r.TryReadByte(out var perWrite) || !r.TryReadByte(out var perPlayer)
            || !r.TryReadByte(out var data) || !r.TryReadByte(out var args) || !r.TryReadByte(out var objects)) return false;
        limits = new RoomLimits
        {
            maxMessageBytes = message,
            maxStateBytes = state,
            maxNicknameChars = nick,
            maxKeyChars = key,
            maxStringChars = str,
            maxTemplateChars = template,
            maxPropertiesPerWrite = perWrite,
            maxPropertiesPerPlayer = perPlayer,
            maxDataValues = data,
            maxCallArgs = args,
            maxObjectsPerPlayer = objects,
        }.Clamped();
        return true;
    }
}
