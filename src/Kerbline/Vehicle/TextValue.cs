namespace Kerbline.Vehicle;

/// <summary>A text that composite formatting can write without boxing, for the HUD's version label.</summary>
public readonly struct TextValue(string text) : ISpanFormattable
{
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
    {
        if (text.Length > destination.Length)
        {
            charsWritten = 0;
            return false;
        }
        text.AsSpan().CopyTo(destination);
        charsWritten = text.Length;
        return true;
    }

    public string ToString(string? format, IFormatProvider? formatProvider) => text;

    public override string ToString() => text;
}
