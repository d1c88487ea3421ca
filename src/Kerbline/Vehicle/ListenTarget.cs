using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// One HUD binding set up in the scene: which value to follow, how to write it (a composite format such as
/// "{0:0}" or "{0} / {1}") and whom to tell. The value is written into a buffer of the target's own:
/// <see cref="textEvents"/> get those characters and a text that shows them copies them, so a HUD following a
/// value every frame makes no garbage; <see cref="events"/> get a string, made only when the text reads differently.
/// </summary>
public sealed class ListenTarget
{
    public ListenValues type;
    public string targetText = "{0}";
    public bool updateOnAwake = true;
    public EventList<string> events { get; } = new();
    /// <summary>Told the same text as <see cref="events"/>, as characters valid only during the call.</summary>
    public EventList<ReadOnlySpan<char>> textEvents { get; } = new();
    public EventList<float> floatEvents { get; } = new();

    private HudFormat? _format;
    private char[] _buffer = new char[64];
    // The text last written, in _shown; _last is its string once one was asked for.
    private char[] _shown = new char[64];
    private int _shownLength;
    private string? _last = "";

    /// <summary>The text the events were last given.</summary>
    public string lastText => _last ??= new string(_shown, 0, _shownLength);

    /// <summary>Whether anyone listens for the text.</summary>
    internal bool wantsText => events.listenerCount > 0 || textEvents.listenerCount > 0;

    /// <summary>Writes the value and tells both text event lists.</summary>
    internal void Show<T>(T value) where T : ISpanFormattable => Show(value, 0, 1);

    internal void Show<T0, T1>(T0 a, T1 b, int arity) where T0 : ISpanFormattable where T1 : ISpanFormattable
    {
        Write(a, b, arity);
        if (events.listenerCount > 0) events.Invoke(lastText);
        if (textEvents.listenerCount > 0) textEvents.Invoke(_shown.AsSpan(0, _shownLength));
    }

    internal string Format<T>(T value) where T : ISpanFormattable => Format(value, 0, 1);

    internal string Format<T0, T1>(T0 a, T1 b, int arity) where T0 : ISpanFormattable where T1 : ISpanFormattable
    {
        Write(a, b, arity);
        return lastText;
    }

    // Formats into the buffer; the shown text changes only when it reads differently.
    private void Write<T0, T1>(T0 a, T1 b, int arity) where T0 : ISpanFormattable where T1 : ISpanFormattable
    {
        var format = _format ??= Parse(targetText, arity);
        while (true)
        {
            var span = _buffer.AsSpan();
            bool ok;
            int written;
            try { ok = format.TryWrite(span, out written, a, b); }
            catch (FormatException)
            {
                // A number pattern the value cannot take: say so once, show the bare value from now on.
                Log.Warning($"HUD: \"{targetText}\" does not fit a {type} value; showing the bare value");
                _format = format = HudFormat.Parse("{0}", 1)!;
                continue;
            }
            if (!ok)
            {
                if (_buffer.Length >= 4096) return;
                _buffer = new char[_buffer.Length * 2];
                continue;
            }
            if (span[..written].SequenceEqual(_shown.AsSpan(0, _shownLength))) return;
            if (_shown.Length < written) _shown = new char[_buffer.Length];
            span[..written].CopyTo(_shown);
            _shownLength = written;
            _last = null;
            return;
        }
    }

    private HudFormat Parse(string text, int arity)
    {
        var parsed = HudFormat.Parse(text, arity);
        if (parsed != null) return parsed;
        // A broken format or a placeholder the value cannot fill, such as {1} on a single value: say so once.
        Log.Warning($"HUD: \"{text}\" does not fit a {type} value; showing the bare value");
        return HudFormat.Parse("{0}", 1)!;
    }
}
