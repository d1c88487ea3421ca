using System.Security.Cryptography;
using Kerbline.Engine;
using Kerbline.Rooms;

namespace Kerbline.Online.Daily;

/// <summary>
/// The player's key pair for the daily board, made on first use and kept in the data folder ("player.key", the
/// private key as PKCS #8, written like the save). Its public half is the player on the board: a run is signed
/// with it, so nobody hands a run in under another player's name. A damaged key file is set aside and a new
/// key made (a new player on the board), with one log line.
/// </summary>
public static class PlayerKey
{
    public const string fileName = "player.key";

    public static ECDsa LoadOrCreate(string folder)
    {
        var file = Path.Combine(folder, fileName);
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        try
        {
            if (File.Exists(file) && !DurableFiles.IsSpecial(file))
            {
                key.ImportPkcs8PrivateKey(File.ReadAllBytes(file), out _);
                if (key.KeySize == 256) return key;
                Log.Warning($"Player key {file} is not a P-256 key; a new one is made");
            }
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Player key {file} cannot be read ({e.Message}); a new one is made");
            try { File.Move(file, file + ".damaged", overwrite: true); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
        }
        key.Dispose();
        key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        try
        {
            Directory.CreateDirectory(folder);
            DurableFiles.Replace(file, key.ExportPkcs8PrivateKey());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Player key {file} could not be written ({e.Message}); this run's key is kept in memory only");
        }
        return key;
    }

    /// <summary>The player's id on the board.</summary>
    public static string IdOf(ECDsa key) => DailySigning.PlayerId(key.ExportSubjectPublicKeyInfo());
}
