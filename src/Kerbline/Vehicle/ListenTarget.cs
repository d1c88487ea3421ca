using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// One HUD binding set up in the scene: which value to follow, how to write it (a composite format such as
/// "{0:0}" or "{0} / {1}") and whom to tell. The text is rebuilt only when it reads differently, so a HUD
/// following a value every frame does not make garbage.
/// </summary>
public sealed class ListenTarget
{
    public ListenValues type;
    public string targetText = "{0}";
    public bool updateOnAwake = true;
    public EventList<string> events { get; } = new();
    public EventList<float> floatEvents { get; } = new();

    private HudFormat? _format;
    private char[] _buffer = new char[64];
    private string _last = "";
    private int _lastLength = -1;

    /// <summary>The text the events were last given.</summary>
    public string lastText => _last;

    internal string Format<T>(T value) where T : ISpanFormattable => Format(value, 0, 1);

    internal string Format<T0, T1>(T0 a, T1 b, int arity) where T0 : ISpanFormattable where T1 : ISpanFormattable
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
                if (_buffer.Length >= 4096) return _last;
                _buffer = new char[_buffer.Length * 2];
                continue;
            }
            if (written == _lastLength && span[..written].SequenceEqual(_last.AsSpan())) return _last;
            _last = new string(span[..written]);
            _lastLength = written;
            return _last;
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
