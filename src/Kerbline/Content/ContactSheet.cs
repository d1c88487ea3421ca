using Kerbline.Engine;

namespace Kerbline.Content;

/// <summary>
/// Every picture of the game on one sheet, to look them over at a glance: one row per vehicle in all its
/// paints, then the road items, icons, boosts and badges.
/// </summary>
public static class ContactSheet
{
    public const int cell = 144;
    public const int gap = 8;
    private static readonly Color Background = Color.FromHex("#3A3F47");
    private static readonly Color Tile = Color.FromHex("#59606B");

    /// <summary>The pictures in sheet order, rows of at most <paramref name="columns"/>.</summary>
    public static List<List<Picture>> Rows(GameContent content, int columns = 8)
    {
        var rows = new List<List<Picture>>();
        foreach (var v in content.vehicles.vehiclesData)
        {
            var row = new List<Picture>();
            foreach (var c in v.vehicleColors)
                if (c.vehicleSprite != null) row.Add(c.vehicleSprite.picture);
            rows.Add(row);
        }
        var others = new List<Picture>();
        foreach (var name in GameArt.names)
        {
            var p = GameArt.Find(name);
            if (p != null) others.Add(p);
        }
        AddInRows(rows, others, columns);
        return rows;
    }

    private static void AddInRows(List<List<Picture>> rows, List<Picture> pictures, int columns)
    {
        for (var i = 0; i < pictures.Count; i += columns) rows.Add(pictures.GetRange(i, Math.Min(columns, pictures.Count - i)));
    }

    /// <summary>The road pieces' grounds and every distinct prop painted for them, in rows.</summary>
    public static List<List<Picture>> RoadRows(int columns = 8)
    {
        var into = new List<Picture>();
        var seen = new HashSet<Picture>();
        foreach (var d in RoadPieceLoader.descriptions)
        {
            Add(RoadArt.GroundSprite(d).picture);
            foreach (var part in d.obstacles) Add(RoadArt.PropSprite(part).picture);
            // Hazards are drawn with the pickups' own pictures; markings are painted into the ground above.
            foreach (var part in d.hazards)
            {
                if (GameArt.Sprite(part.kind == "oil" ? "oil_spill" : "broken_road") is { } hazard) Add(hazard.picture);
            }
            foreach (var part in d.decorations) Add(RoadArt.PropSprite(part).picture);
        }

        var rows = new List<List<Picture>>();
        AddInRows(rows, into, columns);
        return rows;

        void Add(Picture? p)
        {
            if (p != null && seen.Add(p)) into.Add(p);
        }
    }

    /// <summary>The sheet as one picture; like every picture it is painted only when its pixels are asked for.</summary>
    public static Picture Build() => Build(GameContent.current);

    public static Picture Build(GameContent content)
    {
        var rows = Rows(content);
        rows.AddRange(RoadRows());
        var columns = 1;
        foreach (var r in rows) columns = Math.Max(columns, r.Count);
        var w = gap + columns * (cell + gap);
        var h = gap + rows.Count * (cell + gap);
        return new Picture("contact_sheet", w, h, (px, pw, ph) => Paint(px, pw, ph, rows));
    }

    public static void SavePng(Picture picture, string path) => PngWriter.Save(picture, path);

    private static void Paint(Color32[] px, int w, int h, List<List<Picture>> rows)
    {
        var canvas = new PixelCanvas(px, w, h);
        canvas.Clear(Background);
        for (var r = 0; r < rows.Count; r++)
        {
            for (var c = 0; c < rows[r].Count; c++)
            {
                var x0 = gap + c * (cell + gap);
                var y0 = gap + r * (cell + gap);
                canvas.RoundRect(x0 + cell / 2f, y0 + cell / 2f, cell, cell, 8f, Tile);
                Blit(canvas, rows[r][c], x0 + (cell - Math.Min(cell, rows[r][c].width)) / 2, y0 + (cell - Math.Min(cell, rows[r][c].height)) / 2);
            }
        }
    }

    private static void Blit(PixelCanvas canvas, Picture picture, int x0, int y0)
    {
        var src = picture.GetPixels();
        var pw = Math.Min(cell, picture.width);
        var ph = Math.Min(cell, picture.height);
        for (var y = 0; y < ph; y++)
        {
            for (var x = 0; x < pw; x++)
            {
                var p = src[y * picture.width + x];
                if (p.a == 0) continue;
                canvas.Blend(x0 + x, y0 + y, new Color(p.r / 255f, p.g / 255f, p.b / 255f), p.a / 255f);
            }
        }
    }
}
