using System.Runtime.InteropServices;

namespace Kerbline.Engine;

/// <summary>
/// Copying and pasting text. The backend with a window fills in the system clipboard; headless (and in tests) the
/// text stays in the process, so copying works the same and can be read back.
/// </summary>
public static class Clipboard
{
    private static IClipboard? _system;
    private static string _kept = "";

    /// <summary>Set by the backend that has one; null goes back to keeping text in the process.</summary>
    public static IClipboard? system
    {
        get => _system;
        set => _system = value;
    }

    public static string text
    {
        get
        {
            if (_system == null) return _kept;
            try
            {
                return _system.GetText();
            }
            catch (Exception e) when (e is InvalidOperationException or ExternalException)
            {
                Log.Warning($"Clipboard: could not be read ({e.Message})");
                return "";
            }
        }
        set
        {
            _kept = value ?? "";
            if (_system == null) return;
            try
            {
                _system.SetText(_kept);
            }
            catch (Exception e) when (e is InvalidOperationException or ExternalException)
            {
                Log.Warning($"Clipboard: could not be written ({e.Message})");
            }
        }
    }
}
