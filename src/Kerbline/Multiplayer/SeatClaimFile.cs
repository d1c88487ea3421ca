using System.Text.Json;
using Kerbline.Engine;
using Kerbline.Rooms;

namespace Kerbline.Multiplayer;

/// <summary>
/// The seat of the race under way, kept in the data folder so that a game killed mid-race and started again
/// takes it back. The token in it is a bearer secret: the file is the user's alone and its content never goes
/// into a log line. It lives as long as the race: written when the race begins and with every new token,
/// refreshed while the race runs, removed when the race ends, the player leaves, or it is found expired.
/// </summary>
public sealed class SeatClaimFile
{
    public const string fileName = "seat-claim.json";

    public SeatClaimFile(string path) => this.path = path;

    /// <summary>The file in the run's data folder.</summary>
    public static SeatClaimFile InDataFolder() => new(Path.Combine(AppPaths.persistentDataPath, fileName));

    public string path { get; }

    public bool exists => File.Exists(path);

    /// <summary>Writes the claim durably (a whole new file moved over the old one), readable by this user only.</summary>
    public bool Save(RoomClaim claim, string server, DateTime expiresUtc)
    {
        var record = new Record
        {
            room = claim.roomName,
            actor = claim.actor,
            token = Convert.ToBase64String(claim.token),
            server = server,
            expires = expiresUtc,
        };
        var temp = path + ".new";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                JsonSerializer.Serialize(stream, record, SeatClaimJson.Default.Record);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Multiplayer: the seat claim could not be kept in {path}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// The claim kept for <paramref name="server"/>, if one is there and has not expired at <paramref name="nowUtc"/>.
    /// A damaged, expired or other server's file is logged and removed: it seats nobody.
    /// </summary>
    public bool TryLoad(string server, DateTime nowUtc, out RoomClaim claim, out DateTime expiresUtc)
    {
        claim = null!;
        expiresUtc = default;
        if (!File.Exists(path)) return false;
        Record? record;
        try
        {
            record = JsonSerializer.Deserialize(File.ReadAllText(path), SeatClaimJson.Default.Record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning($"Multiplayer: the seat claim in {path} cannot be read ({e.GetType().Name}); ignored");
            Remove();
            return false;
        }
        byte[]? token = null;
        try
        {
            if (record?.token != null) token = Convert.FromBase64String(record.token);
        }
        catch (FormatException)
        {
            token = null;
        }
        if (record == null || string.IsNullOrEmpty(record.room) || record.actor <= 0 || token is not { Length: RoomProtocol.resumeTokenBytes })
        {
            Log.Warning($"Multiplayer: the seat claim in {path} is damaged; ignored");
            Remove();
            return false;
        }
        if (record.expires <= nowUtc)
        {
            Log.Info($"Multiplayer: the seat claim of seat {record.actor} of {record.room} expired; removed");
            Remove();
            return false;
        }
        if (!string.Equals(record.server, server, StringComparison.OrdinalIgnoreCase))
        {
            Log.Info($"Multiplayer: the seat claim is for {record.server}, not {server}; removed");
            Remove();
            return false;
        }
        claim = new RoomClaim(record.room, record.actor, token);
        expiresUtc = record.expires;
        return true;
    }

    public void Remove() => TryDelete(path);

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Multiplayer: {file} could not be removed: {e.Message}");
        }
    }

    /// <summary>The file's content.</summary>
    public sealed class Record
    {
        public string room { get; set; } = "";
        public int actor { get; set; }
        public string token { get; set; } = "";
        public string server { get; set; } = "";
        public DateTime expires { get; set; }
    }
}
