using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// A bare raylib window the size of the game's, with the game's font (DejaVu Sans, the same glyphs at the same
// size) loaded, drawing empty frames straight to the window as fast as it can.
//   --frames N   draw N frames, then print the median and worst frame time and exit (default: until closed)
//   --no-font    skip the font
//   --covered    also cover the window once with an opaque picture, magnified and smoothly filtered as the
//                game's road is (a yardstick for what covering the window costs a software GL, not a floor)
var frames = -1;
var font = true;
var covered = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--no-font") font = false;
    else if (args[i] == "--covered") covered = true;
}

RL.SetTraceLogLevel(TraceLogLevel.Error);
RL.SetConfigFlags(ConfigFlags.ResizableWindow);
RL.InitWindow(540, 960, "floor");
RL.SetTargetFPS(0);
Font f = default;
if (font)
{
    var codepoints = new List<int>();
    for (var c = 32; c <= 126; c++) codepoints.Add(c);
    for (var c = 160; c <= 383; c++) codepoints.Add(c);
    codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A,
        0x20AC, 0x2122, 0x2212, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2713, 0x2717]);
    var arr = codepoints.ToArray();
    f = RL.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 64, arr, arr.Length);
    RL.GenTextureMipmaps(ref f.Texture);
    RL.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
}

Texture2D ground = default;
if (covered)
{
    var image = RL.GenImageChecked(224, 480, 8, 8, new Color(74, 77, 85, 255), new Color(62, 65, 72, 255));
    ground = RL.LoadTextureFromImage(image);
    RL.UnloadImage(image);
    RL.SetTextureFilter(ground, TextureFilter.Bilinear);
}

var times = new List<double>();
var n = 0;
while (!RL.WindowShouldClose() && (frames < 0 || n < frames))
{
    var t0 = Stopwatch.GetTimestamp();
    RL.BeginDrawing();
    RL.ClearBackground(new Color(26, 26, 31, 255));
    if (covered)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(ground, new Rectangle(0, 0, 224, 480), new Rectangle(0, 0, 540, 960), System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
    RL.EndDrawing();
    times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    n++;
}
if (covered) RL.UnloadTexture(ground);
if (font) RL.UnloadFont(f);
RL.CloseWindow();
if (times.Count > 0)
{
    times.Sort();
    Console.WriteLine($"frames {times.Count}, median {times[times.Count / 2]:0.000} ms, worst {times[^1]:0.000} ms");
}
