using System.Security.Cryptography;
using System.Text;

namespace Kerbline.Rooms;

/// <summary>
/// What a daily run's signature covers and who a key is on the board, the same for the game and the server:
/// ECDSA over P-256 with SHA-256 (the 64-byte r‖s form) of a fixed text, the day and the name, each on a line,
/// then the recording's bytes; the player's id is the first 8 bytes of the SHA-256 of their public key, in hex.
/// </summary>
public static class DailySigning
{
    public static byte[] SignedBytes(string day, string name, ReadOnlySpan<byte> recording)
    {
        var head = Encoding.UTF8.GetBytes($"kerbline daily run\n{day}\n{name}\n");
        var all = new byte[head.Length + recording.Length];
        head.CopyTo(all, 0);
        recording.CopyTo(all.AsSpan(head.Length));
        return all;
    }

    public static string PlayerId(ReadOnlySpan<byte> publicKey) => Convert.ToHexStringLower(SHA256.HashData(publicKey).AsSpan(0, 8));

    public static byte[] Sign(ECDsa key, string day, string name, ReadOnlySpan<byte> recording) =>
        key.SignData(SignedBytes(day, name, recording), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    public static bool Holds(ReadOnlySpan<byte> publicKey, ReadOnlySpan<byte> signature, string day, string name, ReadOnlySpan<byte> recording)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(publicKey, out var read);
            if (read != publicKey.Length || key.KeySize != 256) return false;
            return key.VerifyData(SignedBytes(day, name, recording), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
