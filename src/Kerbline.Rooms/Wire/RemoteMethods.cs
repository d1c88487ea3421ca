using System.Text;

namespace Kerbline.Rooms;

/// <summary>
/// The names that may be called remotely, registered by the game that uses the rooms. The server relays only
/// these, and the client hands out the same string instances it was built with, so receiving a call allocates
/// no text.
/// </summary>
public sealed class RemoteMethods
{
    /// <summary>A library that knows no game relays no calls until one registers its own.</summary>
    public static RemoteMethods none { get; } = new();

    private readonly string[] _names;
    private readonly byte[][] _utf8;

    public RemoteMethods(params string[] names)
    {
        _names = (string[])names.Clone();
        _utf8 = new byte[_names.Length][];
        for (var i = 0; i < _names.Length; i++)
        {
            if (_names[i].Length == 0 || Encoding.UTF8.GetByteCount(_names[i]) > RoomProtocol.maxStringBytes)
                throw new ArgumentException($"Bad remote method name '{_names[i]}'", nameof(names));
            _utf8[i] = Encoding.UTF8.GetBytes(_names[i]);
        }
    }

    /// <summary>Names separated by commas, as a setting writes them; blanks around each are dropped.</summary>
    public static RemoteMethods Parse(string list) =>
        new(list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));

    public IReadOnlyList<string> names => _names;

    /// <summary>The registered name with these bytes, or null.</summary>
    public string? Find(ReadOnlySpan<byte> utf8)
    {
        for (var i = 0; i < _utf8.Length; i++)
        {
            if (utf8.SequenceEqual(_utf8[i])) return _names[i];
        }
        return null;
    }

    public bool Contains(string name) => Array.IndexOf(_names, name) >= 0;

    /// <summary>The names as <see cref="Parse"/> reads them back.</summary>
    public override string ToString() => string.Join(',', _names);
}
