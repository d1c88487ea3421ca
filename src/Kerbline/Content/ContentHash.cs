using System.IO.Hashing;
using System.Text;

namespace Kerbline.Content;

/// <summary>
/// A 64-bit hash of the game's own content files (vehicles, boosts, road pieces, modes), by name and bytes in name
/// order: a recorded run replays only on the content it was driven on.
/// </summary>
public static class ContentHash
{
    private const string Prefix = "Kerbline.Data.";
    private static ulong? _current;

    public static ulong current => _current ??= Compute();

    private static ulong Compute()
    {
        var assembly = typeof(ContentHash).Assembly;
        var names = assembly.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        var hash = new XxHash64();
        foreach (var name in names)
        {
            hash.Append(Encoding.UTF8.GetBytes(name));
            using var stream = assembly.GetManifestResourceStream(name);
            if (stream != null) hash.Append(stream);
        }
        return hash.GetCurrentHashAsUInt64();
    }
}
