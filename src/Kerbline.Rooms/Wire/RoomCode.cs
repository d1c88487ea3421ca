using System.Security.Cryptography;

namespace Kerbline.Rooms;

/// <summary>
/// The short code a private room is joined and watched by. Read aloud or typed from a friend's screen, so the
/// alphabet leaves out the characters people mistake for one another (0 and O; 1, I and L).
/// </summary>
public static class RoomCode
{
    public const string alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    public const int length = 5;

    /// <summary>How many codes there are: what a guesser has to search through.</summary>
    public static long space => (long)Math.Pow(alphabet.Length, length);

    /// <summary>A fresh code from the cryptographic generator, so knowing one code says nothing of the next.</summary>
    public static string New()
    {
        Span<char> code = stackalloc char[length];
        for (var i = 0; i < length; i++) code[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        return new string(code);
    }

    /// <summary>
    /// A code as typed, in the shape the directory keeps it: letters of any case, spaces and dashes anywhere.
    /// False for anything that cannot be a code (a look-alike, another length).
    /// </summary>
    public static bool TryNormalize(string? typed, out string code)
    {
        code = "";
        if (typed == null || typed.Length > 4 * length) return false;
        Span<char> c = stackalloc char[length];
        var n = 0;
        foreach (var ch in typed)
        {
            if (char.IsWhiteSpace(ch) || ch == '-') continue;
            var up = char.ToUpperInvariant(ch);
            if (n == length || alphabet.IndexOf(up) < 0) return false;
            c[n++] = up;
        }
        if (n != length) return false;
        code = new string(c);
        return true;
    }
}
