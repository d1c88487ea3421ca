using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kerbline.Engine.Raylib;

/// <summary>
/// The desktop window. Frames are drawn straight into the window's back buffer; a copy through an off-screen
/// frame would cost a third of a race frame. When a screenshot is wanted, each frame's back buffer is read
/// just before it is shown, so the picture is exactly what the window showed, on any GL driver.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend
{
    public const int defaultWidth = 540;
    public const int defaultHeight = 960;

    private readonly TextureCache _textures = new();
    private readonly RaylibFont _font;
    private readonly RaylibAudio _audio;
    private readonly RaylibDrawSurface _surface;
    // The last frame shown, top row first, kept only while screenshots are wanted.
    private byte[]? _shot;
    private int _shotWidth, _shotHeight;
    private int _appliedFrameRate = -1;
    private int _renderFailures;
    private Scene? _drawnScene;
    private bool _disposed;

    public bool isHeadless => false;
    public bool shouldClose => RL.WindowShouldClose();
    public IDrawSurface surface => _surface;
    /// <summary>The file of the TTF font in use; null when text falls back to the built-in font.</summary>
    public string? fontPath => _font.path;
    public bool audioAvailable => _audio.isOpen;

    /// <summary>
    /// Keep a copy of every frame as it is shown, for <see cref="SaveScreenshot"/>. Off by default: reading the
    /// window back costs a millisecond a frame.
    /// </summary>
    public bool keepFrames { get; set; }

    private RaylibBackend(RaylibFont font, RaylibAudio audio)
    {
        _font = font;
        _audio = audio;
        _surface = new RaylibDrawSurface(_textures, font);
    }

    /// <summary>
    /// Opens the window, loads the font and opens audio.
    /// </summary>
    /// <exception cref="DisplayUnavailableException">There is no display to open a window on.</exception>
    public static RaylibBackend Open(int width = defaultWidth, int height = defaultHeight, string title = "Kerbline")
    {
        var problem = DisplayProbe.Problem();
        if (problem != null) throw new DisplayUnavailableException(problem);

        // raylib reports through its own log; we log what matters ourselves.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        // Paced by raylib's frame timer, not by a vsync request: asking Mesa's software GL for a swap interval
        // under Xvfb crashes window creation now and then.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            throw new DisplayUnavailableException(string.IsNullOrEmpty(display)
                ? "No display: the window could not be opened; set DISPLAY or run with --headless"
                : $"No display: the window could not be opened on DISPLAY={display}; set DISPLAY or run with --headless");
        }
        FitToMonitor(width, height);
        // Escape is the game's back key, never a way out of the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(180, 320);
        // Mirrored sprites and trail segments come in either winding.
        Rlgl.DisableBackfaceCulling();

        var font = RaylibFont.Load();
        var audio = RaylibAudio.Open();
        var backend = new RaylibBackend(font, audio);
        TextMetrics.measurer = font.measure;
        Clipboard.system = new RaylibClipboard();
        Picture.paintAhead = true;
        backend.UpdateScreen();
        Log.Info($"Window {Screen.width}x{Screen.height}, {(audio.isOpen ? "audio on" : "silent")}");
        return backend;
    }

    private static void FitToMonitor(int width, int height)
    {
        var monitor = RL.GetCurrentMonitor();
        var mh = RL.GetMonitorHeight(monitor);
        // Shrink only a window taller than the screen, keeping the portrait shape.
        var room = mh - 32;
        if (mh <= 0 || height <= room) return;
        var scale = (float)room / height;
        RL.SetWindowSize(Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    private void UpdateScreen()
    {
        Screen.width = Math.Max(1, RL.GetScreenWidth());
        Screen.height = Math.Max(1, RL.GetScreenHeight());
        if (Screen.targetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = Screen.targetFrameRate;
            RL.SetTargetFPS(Math.Max(0, _appliedFrameRate));
        }
    }

    public double GetTime() => RL.GetTime();

    public void PollInput()
    {
        UpdateScreen();
        var primary = KeyMap.primary;
        var secondary = KeyMap.secondary;
        for (var i = 1; i < primary.Length; i++)
        {
            var down = primary[i] != KeyboardKey.Null && RL.IsKeyDown(primary[i])
                || secondary[i] != KeyboardKey.Null && RL.IsKeyDown(secondary[i]);
            Input.SetKey((Key)i, down);
        }
        // Held Backspace repeats like a text editor's.
        if (RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) Input.TapKey(Key.Backspace);
        if (RL.IsKeyPressedRepeat(KeyboardKey.Delete)) Input.TapKey(Key.Delete);
        if (RL.IsKeyPressedRepeat(KeyboardKey.Left)) Input.TapKey(Key.Left);
        if (RL.IsKeyPressedRepeat(KeyboardKey.Right)) Input.TapKey(Key.Right);

        for (var cp = RL.GetCharPressed(); cp > 0; cp = RL.GetCharPressed())
        {
            if (cp < 0x10000)
            {
                Input.AddTypedChar((char)cp);
            }
            else if (cp <= 0x10FFFF)
            {
                var v = cp - 0x10000;
                Input.AddTypedChar((char)(0xD800 + (v >> 10)));
                Input.AddTypedChar((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        Input.SetPointer(RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left));
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0) Input.AddWheel(wheel);
        RaylibPad.Poll();
        _audio.Pump();
    }

    public void Render()
    {
        if (SceneManager.activeScene != _drawnScene)
        {
            _drawnScene = SceneManager.activeScene;
            MemoryTrim.AfterSceneChange();
        }
        _textures.Collect();
        _textures.PlaceWaiting();
        _textures.drawing = true;
        var w = Math.Max(1, RL.GetRenderWidth());
        var h = Math.Max(1, RL.GetRenderHeight());
        RL.BeginDrawing();
        // Alpha that adds up like paint on paper: render textures stay opaque wherever they are covered, and
        // the window's pixels come out as they always did through an off-screen frame.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        _surface.BeginFrame(w, h);
        try
        {
            RenderPipeline.RenderFrame(_surface);
        }
        catch (Exception e)
        {
            // A fault in drawing is reported once, not sixty times a second.
            if (_renderFailures++ == 0) Log.Exception(e, "drawing the frame");
        }
        finally
        {
            _surface.EndFrame();
        }
        RL.EndBlendMode();
        if (keepFrames) KeepFrame(w, h);
        RL.EndDrawing();
        // The swap waited for the frame's drawing to finish: its textures are free to be written again.
        _textures.drawing = false;
        _audio.Pump();
    }

    // The back buffer before the swap is the frame about to be shown; after the swap its contents are undefined.
    private void KeepFrame(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        var pixels = Rlgl.ReadScreenPixels(w, h);
        if (pixels == null) return;
        try
        {
            var bytes = w * h * 4;
            if (_shot == null || _shot.Length != bytes) _shot = new byte[bytes];
            new ReadOnlySpan<byte>(pixels, bytes).CopyTo(_shot);
            _shotWidth = w;
            _shotHeight = h;
        }
        finally
        {
            RL.MemFree(pixels);
        }
    }

    /// <summary>The last frame shown, as a PNG (no alpha); needs <see cref="keepFrames"/> on while it was drawn.</summary>
    public void SaveScreenshot(string path)
    {
        if (_shot == null)
        {
            Log.Warning($"No frame kept: screenshot {path} not written");
            return;
        }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok;
            fixed (byte* p = _shot)
            {
                // The image borrows the kept pixels; converting it makes raylib's own copy, which it frees.
                var image = new Raylib_cs.Image { Data = p, Width = _shotWidth, Height = _shotHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var rgb = RL.ImageCopy(image);
                RL.ImageFormat(ref rgb, PixelFormat.UncompressedR8G8B8);
                ok = RL.ExportImage(rgb, full);
                RL.UnloadImage(rgb);
            }
            if (ok) Log.Info($"Screenshot {full}");
            else Log.Error($"Screenshot {full} could not be written");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path} could not be written: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (TextMetrics.measurer == _font.measure) TextMetrics.measurer = null;
        if (Clipboard.system is RaylibClipboard) Clipboard.system = null;
        Picture.paintAhead = false;
        _audio.Dispose();
        _textures.Dispose();
        _shot = null;
        _font.Dispose();
        RL.CloseWindow();
    }
}
