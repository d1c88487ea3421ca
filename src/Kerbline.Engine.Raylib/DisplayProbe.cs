using System.Runtime.InteropServices;

namespace Kerbline.Engine.Raylib;

/// <summary>
/// Checks that an X display answers before the window library tries it: raylib does not survive a display
/// that is named but not there, and a player deserves one line saying so rather than a crash.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    private static IntPtr _probe;

    /// <summary>Null when a window can be tried; otherwise the one-line reason why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
            return "No display: set DISPLAY or run with --headless";
        // The window library takes X11 when DISPLAY is set; Wayland alone is left to it.
        if (string.IsNullOrEmpty(display)) return null;
        try
        {
            if (_probe != IntPtr.Zero) return null;
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero)
                return $"No display: DISPLAY={display} does not answer; set DISPLAY or run with --headless";
            // The connection stays open for the life of the process. Closed here, the window library's own
            // connection can be handed the same address a moment later, and Mesa's GLX then finds stale state
            // for it: the GL functions come back null and the window start dies in raylib's first texture
            // (about one start in twelve under Xvfb).
            _probe = handle;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"No display: the X11 library (libX11.so.6) is missing; install it or run with --headless";
        }
    }
}
