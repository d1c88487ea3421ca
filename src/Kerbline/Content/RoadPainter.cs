using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Content;

/// <summary>Paints the ground of a road piece: asphalt with its lines, kerbs, verges and the markings of the piece.</summary>
internal static class RoadPainter
{
    private static readonly Color Asphalt = Color.FromHex("#4A4D55");
    private static readonly Color AsphaltDark = Color.FromHex("#3E4148");
    private static readonly Color Line = Color.FromHex("#EDEDE4");
    private static readonly Color Grass = Color.FromHex("#5FA045");
    private static readonly Color GrassDark = Color.FromHex("#4E8A3A");
    private static readonly Color Pavement = Color.FromHex("#B9B4AA");
    private static readonly Color PavementJoint = Color.FromHex("#9C978E");
    private static readonly Color KerbRed = Color.FromHex("#D23B31");
    private static readonly Color KerbGrey = Color.FromHex("#8D8B86");
    private static readonly Color Soil = Color.FromHex("#6F8F4A");
    private static readonly Color WorksYellow = Color.FromHex("#F2C230");

    public static void Ground(Color32[] px, int w, int h, RoadPieceDescription d)
    {
        var ppu = RoadArt.groundPixelsPerUnit;
        var city = d.theme == "city";
        var road = RoadPieceDescription.roadHalfWidth;
        for (var row = 0; row < h; row++)
        {
            // Pictures are painted top row first; the piece's local y grows upwards.
            var y = d.height - (row + 0.5f) / ppu;
            for (var col = 0; col < w; col++)
            {
                var x = (col + 0.5f) / ppu - RoadPieceDescription.groundHalfWidth;
                var ax = MathF.Abs(x);
                var n = Noise(col, row + (int)(d.height * 97));
                Color c;
                if (ax < road)
                {
                    c = Color.Lerp(Asphalt, AsphaltDark, n * 0.6f);
                    if (ax > road - 0.28f && ax < road - 0.16f) c = Line;
                    else if (MathF.Abs(ax - RoadPieceDescription.laneWidth * 0.5f) < 0.07f && Repeat(y, 3f) < 1.6f) c = Line;
                }
                else if (ax < road + 0.3f)
                {
                    c = city ? Color.Lerp(KerbGrey, Pavement, 0.3f * n) : (Repeat(y, 2f) < 1f ? KerbRed : Line);
                }
                else if (city && ax < road + 2.2f)
                {
                    var joint = Repeat(y, 1.1f) < 0.06f || Repeat(ax - road, 1.1f) < 0.06f;
                    c = joint ? PavementJoint : Color.Lerp(Pavement, PavementJoint, n * 0.35f);
                }
                else
                {
                    var stripe = Repeat(y + ax * 0.15f, 4f) < 2f;
                    c = city ? Color.Lerp(Soil, GrassDark, n) : Color.Lerp(stripe ? Grass : GrassDark, GrassDark, n * 0.5f);
                }
                px[row * w + col] = c.ToColor32();
            }
        }
        var canvas = new PixelCanvas(px, w, h);
        foreach (var m in d.markings) Marking(canvas, m, d.height, ppu);
    }

    private static void Marking(PixelCanvas c, RoadPart m, float height, float ppu)
    {
        var road = RoadPieceDescription.roadHalfWidth;
        float X(float x) => (x + RoadPieceDescription.groundHalfWidth) * ppu;
        float Y(float y) => (height - y) * ppu;
        switch (m.kind)
        {
            case "zebra":
                for (var x = -road + 0.5f; x < road - 0.3f; x += 0.9f)
                    c.RoundRect(X(x + 0.25f), Y(m.position.Y), 0.5f * ppu, m.size.Y * ppu, 1f, Line);
                break;
            case "finish":
            case "startLine":
                var square = 0.55f;
                var rows = m.kind == "finish" ? 3 : 1;
                for (var r = 0; r < rows; r++)
                for (var i = 0; i * square < road * 2f; i++)
                {
                    var dark = (i + r) % 2 == 0;
                    var col = m.kind == "finish" ? (dark ? Color.FromHex("#1B1B1B") : Line) : Line;
                    if (m.kind == "startLine" && dark) continue;
                    c.RoundRect(X(-road + (i + 0.5f) * square), Y(m.position.Y + (r + 0.5f) * square), square * ppu + 0.5f, square * ppu + 0.5f, 0f, col);
                }
                break;
            case "grid":
                // Starting boxes: an open bracket per lane, staggered like a race grid.
                for (var lane = -1; lane <= 1; lane++)
                {
                    var x = lane * RoadPieceDescription.laneWidth;
                    var y = m.position.Y - (lane + 1) * 1.2f;
                    c.RoundRect(X(x), Y(y), 1.6f * ppu, 0.12f * ppu, 0f, Line);
                    c.RoundRect(X(x - 0.8f), Y(y - 0.4f), 0.12f * ppu, 0.8f * ppu, 0f, Line);
                    c.RoundRect(X(x + 0.8f), Y(y - 0.4f), 0.12f * ppu, 0.8f * ppu, 0f, Line);
                }
                break;
            case "works":
                // Yellow temporary lines painted around a closed stretch.
                c.RoundRect(X(m.position.X), Y(m.position.Y), m.size.X * ppu, m.size.Y * ppu, 2f, WorksYellow.WithAlpha(0.35f));
                c.RoundRect(X(m.position.X - m.size.X * 0.5f), Y(m.position.Y), 0.12f * ppu, m.size.Y * ppu, 0f, WorksYellow);
                c.RoundRect(X(m.position.X + m.size.X * 0.5f), Y(m.position.Y), 0.12f * ppu, m.size.Y * ppu, 0f, WorksYellow);
                break;
            case "arrow":
                c.RoundRect(X(m.position.X), Y(m.position.Y - 0.4f), 0.25f * ppu, 1.2f * ppu, 1f, Line);
                c.Polygon([X(m.position.X - 0.45f), Y(m.position.Y + 0.1f), X(m.position.X + 0.45f), Y(m.position.Y + 0.1f), X(m.position.X), Y(m.position.Y + 0.8f)], Line);
                break;
            case "patch":
                c.RoundRect(X(m.position.X), Y(m.position.Y), m.size.X * ppu, m.size.Y * ppu, 3f, AsphaltDark);
                break;
        }
    }

    private static float Repeat(float v, float period)
    {
        var r = v % period;
        return r < 0f ? r + period : r;
    }

    /// <summary>Grain for asphalt and grass: a cheap hash, the same every time a piece is painted.</summary>
    private static float Noise(int x, int y)
    {
        var h = unchecked((uint)(x * 374761393 + y * 668265263));
        h = (h ^ (h >> 13)) * 1274126177;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }
}
