using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Content;

/// <summary>
/// Pictures of the road pieces and what stands on them, made on first use and shared by every copy of a piece.
/// Like every picture of the game they are painted only when the backend first draws them.
/// </summary>
public static class RoadArt
{
    /// <summary>The ground is big and soft, so fewer pixels per unit than the props.</summary>
    public const float groundPixelsPerUnit = 16f;

    private static readonly Dictionary<string, Sprite> Sprites = new();
    private static readonly object Gate = new();

    public static Sprite GroundSprite(RoadPieceDescription d)
    {
        var key = "road_" + d.name;
        lock (Gate)
        {
            if (Sprites.TryGetValue(key, out var s)) return s;
            var w = (int)(RoadPieceDescription.groundHalfWidth * 2f * groundPixelsPerUnit);
            var h = Math.Max(1, (int)MathF.Round(d.height * groundPixelsPerUnit));
            s = Sprite.Create(new Picture(key, w, h, (px, pw, ph) => RoadPainter.Ground(px, pw, ph, d)), groundPixelsPerUnit);
            Sprites[key] = s;
            return s;
        }
    }

    /// <summary>The picture of an obstacle or a piece of decoration.</summary>
    public static Sprite PropSprite(RoadPart part)
    {
        var c32 = part.color.ToColor32();
        var key = part.kind switch
        {
            "parkedCar" => $"prop_car_{part.style}_{c32.r:x2}{c32.g:x2}{c32.b:x2}",
            "building" => $"prop_building_{c32.r:x2}{c32.g:x2}{c32.b:x2}_{(int)(part.size.X * 2)}x{(int)(part.size.Y * 2)}",
            _ => "prop_" + part.kind,
        };
        lock (Gate)
        {
            if (Sprites.TryGetValue(key, out var s)) return s;
            var picture = part.kind switch
            {
                "parkedCar" => CarPainter.Create(key, CarPainter.IsStyle(part.style) ? part.style : "SEDAN", part.color),
                "building" => new Picture(key, (int)(part.size.X * 24), (int)(part.size.Y * 24), (px, w, h) => RoadPropPainter.Building(px, w, h, part.color)),
                "barrier" => new Picture(key, 96, 24, RoadPropPainter.Barrier),
                "cone" => new Picture(key, 64, 64, RoadPropPainter.Cone),
                "roadworks" => new Picture(key, 96, 96, RoadPropPainter.Roadworks),
                "wall" => new Picture(key, 20, 160, RoadPropPainter.Wall),
                "tree" => new Picture(key, 96, 96, RoadPropPainter.Tree),
                "bush" => new Picture(key, 48, 48, RoadPropPainter.Bush),
                "lamp" => new Picture(key, 64, 64, RoadPropPainter.Lamp),
                _ => new Picture(key, 32, 32, RoadPropPainter.Crate),
            };
            s = Sprite.Create(picture, GameArt.pixelsPerUnit);
            Sprites[key] = s;
            return s;
        }
    }

    /// <summary>How big a prop is drawn: its footprint, a little more for things that cast a shadow or spread.</summary>
    public static Vector2 PropDrawSize(RoadPart part) => part.kind switch
    {
        "cone" => part.size * 1.15f,
        "tree" or "bush" => part.size * 1.1f,
        "parkedCar" => part.size * 1.06f,
        // The post is the footprint; its pool of light spreads round it.
        "lamp" => part.size * 2.6f,
        _ => part.size,
    };
}
