using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>Small array, vector and enumeration routines shared by the whole game.</summary>
public static partial class Utils
{
    /// <summary>
    /// The process's casual randomness (shuffles, cosmetic choices). Clock-seeded, so nothing drawn from it
    /// repeats between devices; shared tracks use their own seeded generator.
    /// </summary>
    public static GameRandom rng { get; set; } = ClockSeeded();

    private static GameRandom ClockSeeded() => new(unchecked((int)(DateTime.UtcNow.Ticks ^ (DateTime.UtcNow.Ticks >> 32))));

    /// <summary>A new clock-seeded generator, as a new process would draw.</summary>
    internal static void ResetForNewProcess() => rng = ClockSeeded();

    public static int ElementIndex<T>(T[] array, T element)
    {
        for (var i = 0; i < array.Length; i++)
        {
            if (EqualityComparer<T>.Default.Equals(array[i], element)) return i;
        }
        return -1;
    }

    /// <summary>
    /// The enumerator whose name is <paramref name="text"/>, letter case ignored. Numbers and comma lists are
    /// refused: saved files and room properties carry names, and a number would slip past a renamed member.
    /// </summary>
    /// <exception cref="ArgumentException">The text names no enumerator of <typeparamref name="T"/>.</exception>
    public static T ToEnum<T>(string text) where T : struct, Enum =>
        TryToEnum<T>(text, out var value)
            ? value
            : throw new ArgumentException($"'{text}' is not a name of {typeof(T).Name}", nameof(text));

    public static bool TryToEnum<T>(string? text, out T value) where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        if (!char.IsLetter(t[0]) && t[0] != '_') return false;
        if (t.Contains(',', StringComparison.Ordinal)) return false;
        return Enum.TryParse(t, true, out value) && Enum.IsDefined(value);
    }

    /// <summary>Signed angle in degrees from <paramref name="vec1"/>'s direction to <paramref name="vec2"/>'s, in (-180, 180].</summary>
    public static float AngleTo(Vector2 vec1, Vector2 vec2)
    {
        var first = MathF.Atan2(vec1.Y, vec1.X) * (180f / MathF.PI);
        var second = MathF.Atan2(vec2.Y, vec2.X) * (180f / MathF.PI);
        var d = (second - first) % 360f;
        if (d < 0f) d += 360f;
        if (d > 180f) d -= 360f;
        return d;
    }

    public static T[] AddElement<T>(T[] array, T value)
    {
        var result = new T[array.Length + 1];
        Array.Copy(array, result, array.Length);
        result[array.Length] = value;
        return result;
    }

    /// <summary>A copy without the last element.</summary>
    public static T[] RemoveElement<T>(T[] array)
    {
        if (array.Length == 0) throw new ArgumentException("cannot remove from an empty array", nameof(array));
        var result = new T[array.Length - 1];
        Array.Copy(array, result, result.Length);
        return result;
    }

    /// <summary>Fisher–Yates from the end, drawing from <see cref="rng"/>.</summary>
    public static void Shuffle<T>(IList<T> list) => Shuffle(list, rng);

    public static void Shuffle<T>(IList<T> list, GameRandom random)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static float Vector3ArrayLength(Vector3[]? points)
    {
        if (points == null) return 0f;
        var sum = 0f;
        for (var i = 1; i < points.Length; i++) sum += Vector3.Distance(points[i - 1], points[i]);
        return sum;
    }

    public static float Vector2ArrayLength(Vector2[]? points)
    {
        if (points == null) return 0f;
        var sum = 0f;
        for (var i = 1; i < points.Length; i++) sum += Vector2.Distance(points[i - 1], points[i]);
        return sum;
    }

    /// <summary>
    /// The point at fraction <paramref name="delta"/> of the polyline's length. A fraction past either end
    /// gives the first point, which the road pieces rely on to wrap item paths.
    /// </summary>
    public static Vector3 PointOnVector3Array(Vector3[]? points, float delta)
    {
        if (points == null || points.Length == 0) return Vector3.Zero;
        var total = Vector3ArrayLength(points);
        var t = Math.Clamp(delta, 0f, 1f);
        var remaining = total * delta;
        if (points.Length < 2) return points[0];
        for (var i = 1; i < points.Length; i++)
        {
            var seg = Vector3.Distance(points[i - 1], points[i]);
            remaining -= seg;
            if (remaining <= 0f)
            {
                // A zero-length line has no fractions to walk: every point is the first one.
                if (total <= 0f) return points[0];
                var share = seg / total;
                var u = share > 0f ? Math.Clamp(t / share, 0f, 1f) : 0f;
                return Vector3.Lerp(points[i - 1], points[i], u);
            }
            t -= seg / total;
        }
        return points[0];
    }
}
