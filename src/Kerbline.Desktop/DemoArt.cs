using Kerbline.Engine;

namespace Kerbline.Desktop;

/// <summary>The demo's pictures and its one sound, all made by code.</summary>
internal static class DemoArt
{
    public static readonly Picture white = new("white", 4, 4, (px, w, h) => Array.Fill(px, new Color32(255, 255, 255)));

    /// <summary>A disc with a soft rim and a darker ring, so a rolling ball shows that it turns.</summary>
    public static readonly Picture disc = new("disc", 64, 64, PaintDisc);

    public static readonly Picture crate = new("crate", 32, 32, PaintCrate);

    private static void PaintDisc(Color32[] px, int w, int h)
    {
        var c = (w - 1) / 2f;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var dx = x - c;
            var dy = y - c;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var a = Math.Clamp(c - d + 0.5f, 0f, 1f);
            var shade = d > c - 5 ? 200 : 255;
            // A notch near the rim shows the ball's rotation.
            if (dx > 0 && MathF.Abs(dy) < 4 && d > c * 0.45f && d < c - 6) shade = 150;
            px[y * w + x] = new Color32((byte)shade, (byte)shade, (byte)shade, (byte)(a * 255));
        }
    }

    private static void PaintCrate(Color32[] px, int w, int h)
    {
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var edge = x < 3 || y < 3 || x >= w - 3 || y >= h - 3;
            var diagonal = Math.Abs(x - y) < 2 || Math.Abs(x - (w - 1 - y)) < 2;
            var v = (byte)(edge ? 170 : diagonal ? 205 : 245);
            px[y * w + x] = new Color32(v, v, v);
        }
    }

    /// <summary>A short falling chirp with a quick fade, like a UI blip.</summary>
    public static readonly AudioClip blip = new("blip", 0.22f, Chirp);

    private static float[] Chirp(int count)
    {
        var s = new float[count];
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)AudioClip.defaultSampleRate;
            var f = 1200.0 * Math.Pow(0.35, t / 0.22);
            phase += 2 * Math.PI * f / AudioClip.defaultSampleRate;
            var env = MathF.Exp(-t * 14f) * Math.Min(1f, t * 400f);
            s[i] = (float)(Math.Sin(phase) + 0.3 * Math.Sin(2 * phase)) * 0.45f * env;
        }
        return s;
    }
}
