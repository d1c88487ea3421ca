using System.Globalization;
using System.Text;

namespace Kerbline.Rooms;

/// <summary>
/// What a nickname may hold and how a room tells two equal ones apart. A name is shown in every other player's
/// room list and results and written into reports, so characters that move text around or hide it (controls,
/// line breaks, direction overrides, zero-width marks) are taken out; the rest is kept as typed.
/// </summary>
public static class RoomNames
{
    /// <summary><paramref name="name"/> without control, format and separator characters, nor lone surrogates.</summary>
    public static string Clean(string name)
    {
        var i = 0;
        while (i < name.Length && Allowed(name, i)) i++;
        if (i == name.Length) return name;
        var kept = new StringBuilder(name.Length);
        kept.Append(name, 0, i);
        for (; i < name.Length; i++)
        {
            if (Allowed(name, i)) kept.Append(name[i]);
        }
        return kept.ToString();
    }

    /// <summary>
    /// <paramref name="name"/>, or, when <paramref name="taken"/> already says that (letter case aside), the
    /// name with the lowest number from 2 that it does not: "Dan", "Dan 2", "Dan 3". The number always fits in
    /// <paramref name="maxChars"/>, the name giving way. An empty name is left empty.
    /// </summary>
    public static string Distinct(string name, Func<string, bool> taken, int maxChars)
    {
        if (name.Length == 0 || !taken(name)) return name;
        for (var n = 2; ; n++)
        {
            var suffix = " " + n.ToString(CultureInfo.InvariantCulture);
            var stem = name.Length + suffix.Length <= maxChars ? name : Cut(name, Math.Max(0, maxChars - suffix.Length));
            var candidate = stem + suffix;
            if (!taken(candidate)) return candidate;
        }
    }

    private static string Cut(string name, int chars)
    {
        // Never between the two halves of one character.
        if (chars > 0 && chars < name.Length && char.IsHighSurrogate(name[chars - 1])) chars--;
        return name[..chars];
    }

    private static bool Allowed(string s, int i)
    {
        var ch = s[i];
        if (char.IsHighSurrogate(ch)) return i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
        if (char.IsLowSurrogate(ch)) return i > 0 && char.IsHighSurrogate(s[i - 1]);
        return CharUnicodeInfo.GetUnicodeCategory(ch) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator => false,
            _ => true,
        };
    }
}
